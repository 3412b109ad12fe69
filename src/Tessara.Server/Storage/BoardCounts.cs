namespace Tessara.Server.Storage;

/// <summary>
/// Counts kept beside the statistics so that a place on a board is found without walking the rows above it:
/// "board_values" holds how many accounts have each value of each statistic, "board_blocks" the same split by
/// block of account sequence numbers. A position is then a sum over the distinct values above, over the blocks
/// before the account's own within its value, and a count inside one block: bounded by the number of distinct
/// values, accounts / <see cref="BlockSize"/> and <see cref="BlockSize"/>, wherever on the board the account stands.
/// Triggers keep the counts in the same statement as every change of a statistic, so no writer can forget them.
/// </summary>
internal static class BoardCounts
{
    /// <summary>Accounts per block. Changing it needs a schema step that rebuilds the blocks and the triggers.</summary>
    public const int BlockSize = 1024;

    // One lock for every change of the counts of this schema, held to the end of the transaction: two settlements
    // that move players across the same values in opposite orders would otherwise deadlock on the count rows.
    private const int PostgresCountLock = 7304218;

    public static string CreateSql(SqlDialect dialect)
    {
        // Clustered on their key in SQLite, so a range sum reads the counts straight from the key's pages.
        var clustered = dialect == SqlDialect.Sqlite ? " WITHOUT ROWID" : "";
        var tables = $"""
            CREATE TABLE IF NOT EXISTS board_values (
                name TEXT NOT NULL,
                value BIGINT NOT NULL,
                players BIGINT NOT NULL,
                PRIMARY KEY (name, value)
            ){clustered};
            CREATE TABLE IF NOT EXISTS board_blocks (
                name TEXT NOT NULL,
                value BIGINT NOT NULL,
                block BIGINT NOT NULL,
                players BIGINT NOT NULL,
                PRIMARY KEY (name, value, block)
            ){clustered};
            """;
        return tables + (dialect == SqlDialect.Sqlite ? SqliteTriggers : PostgresTriggers);
    }

    /// <summary>Counts every statistic row again, for a database whose rows were written without the triggers.</summary>
    public static async Task RebuildAsync(DbSession session)
    {
        await session.ExecuteAsync($"""
            DELETE FROM board_values;
            DELETE FROM board_blocks;
            INSERT INTO board_values (name, value, players)
            SELECT name, value, COUNT(*) FROM statistics GROUP BY name, value;
            INSERT INTO board_blocks (name, value, block, players)
            SELECT name, value, account_seq / {BlockSize}, COUNT(*) FROM statistics GROUP BY name, value, account_seq / {BlockSize};
            """).ConfigureAwait(false);
    }

    private static string Add(string row) => $"""
        INSERT INTO board_values (name, value, players) VALUES ({row}.name, {row}.value, 1)
        ON CONFLICT (name, value) DO UPDATE SET players = board_values.players + 1;
        INSERT INTO board_blocks (name, value, block, players) VALUES ({row}.name, {row}.value, {row}.account_seq / {BlockSize}, 1)
        ON CONFLICT (name, value, block) DO UPDATE SET players = board_blocks.players + 1;
        """;

    private static string Remove(string row) => $"""
        UPDATE board_values SET players = players - 1 WHERE name = {row}.name AND value = {row}.value;
        DELETE FROM board_values WHERE name = {row}.name AND value = {row}.value AND players = 0;
        UPDATE board_blocks SET players = players - 1
        WHERE name = {row}.name AND value = {row}.value AND block = {row}.account_seq / {BlockSize};
        DELETE FROM board_blocks
        WHERE name = {row}.name AND value = {row}.value AND block = {row}.account_seq / {BlockSize} AND players = 0;
        """;

    private const string Moved = "OLD.value <> NEW.value OR OLD.name <> NEW.name OR OLD.account_seq <> NEW.account_seq";

    private static string SqliteTriggers => $"""
        DROP TRIGGER IF EXISTS board_count_insert;
        DROP TRIGGER IF EXISTS board_count_delete;
        DROP TRIGGER IF EXISTS board_count_update;
        CREATE TRIGGER board_count_insert AFTER INSERT ON statistics BEGIN
        {Add("NEW")}
        END;
        CREATE TRIGGER board_count_delete AFTER DELETE ON statistics BEGIN
        {Remove("OLD")}
        END;
        CREATE TRIGGER board_count_update AFTER UPDATE OF name, value, account_seq ON statistics WHEN {Moved} BEGIN
        {Remove("OLD")}
        {Add("NEW")}
        END;
        """;

    private static string PostgresTriggers => $"""
        CREATE OR REPLACE FUNCTION board_count() RETURNS trigger LANGUAGE plpgsql AS $body$
        BEGIN
            PERFORM pg_advisory_xact_lock({PostgresCountLock}, hashtext(current_schema()));
            IF TG_OP IN ('UPDATE', 'DELETE') THEN
                {Remove("OLD")}
            END IF;
            IF TG_OP IN ('UPDATE', 'INSERT') THEN
                {Add("NEW")}
            END IF;
            RETURN NULL;
        END
        $body$;
        DROP TRIGGER IF EXISTS board_count_insert_delete ON statistics;
        DROP TRIGGER IF EXISTS board_count_update ON statistics;
        CREATE TRIGGER board_count_insert_delete AFTER INSERT OR DELETE ON statistics
            FOR EACH ROW EXECUTE FUNCTION board_count();
        CREATE TRIGGER board_count_update AFTER UPDATE OF name, value, account_seq ON statistics
            FOR EACH ROW WHEN ({Moved}) EXECUTE FUNCTION board_count();
        """;
}
