/*
 * Keeps Orleans cluster membership in two PostgreSQL tables: one version row per cluster and one
 * member row per server address. InsertRow and UpdateRow are optimistic: one transaction moves the
 * version through MoveVersionAsync and then writes the member row, and if either step matches
 * nothing they return false and nothing is kept. ReadAsync hands out the etags that such writes
 * must bring back. InitializeMembershipTable has to run first, as it creates the tables. Each
 * operation opens its own connection, so the only state shared between calls is in the database.
 */
using Npgsql;
using Orleans.Configuration;
using Orleans.Serialization;

namespace Tessara.Server.Realtime.Clustering;

/// <summary>
/// The cluster's membership table in PostgreSQL: which servers are alive, so rooms and connections can live on
/// different servers of one cluster. Every change of the table checks and moves the table's version in the same
/// transaction, as the membership protocol needs; a server's "I am alive" heartbeat touches only its own row.
/// </summary>
internal sealed class PostgresMembershipTable(
    RealtimeClusterOptions cluster,
    Microsoft.Extensions.Options.IOptions<ClusterOptions> clusterOptions,
    Serializer serializer) : IMembershipTable
{
    // Two servers starting at once must not both create the tables: a transaction lock of our own serialises them.
    private const long SchemaLock = 0x7E55A7A;
    /// <summary>
    /// Status and heartbeat stand in columns beside the serialized entry so that SQL can filter on
    /// the one and update the other without touching the bytes. Etags are integers here and travel
    /// as strings in the Orleans types.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS realtime_cluster_version (
            cluster_id text PRIMARY KEY,
            version integer NOT NULL,
            etag integer NOT NULL);
        CREATE TABLE IF NOT EXISTS realtime_cluster_members (
            cluster_id text NOT NULL,
            address text NOT NULL,
            entry bytea NOT NULL,
            status integer NOT NULL,
            etag integer NOT NULL,
            i_am_alive timestamptz NOT NULL,
            PRIMARY KEY (cluster_id, address));
        """;

    private string ClusterId => clusterOptions.Value.ClusterId;

    public async Task InitializeMembershipTable(bool tryInitTableVersion)
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Held until the transaction ends: a second server waits here until the first has
        // committed, and then finds the tables in place.
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ("lock", SchemaLock));
        await ExecuteAsync(connection, transaction, Schema);
        if (tryInitTableVersion)
        {
            // A version row that exists is left alone. Setting it back to 0 when another server
            // joins would invalidate the etags that running servers hold.
            await ExecuteAsync(connection, transaction,
                "INSERT INTO realtime_cluster_version (cluster_id, version, etag) VALUES (@cluster, 0, 0) ON CONFLICT DO NOTHING",
                ("cluster", ClusterId));
        }
        await transaction.CommitAsync();
    }

    /// <summary>
    /// Works on the cluster named by the argument, not the configured one. Both deletes travel in
    /// one command, which PostgreSQL runs as a single implicit transaction.
    /// </summary>
    public async Task DeleteMembershipTableEntries(string clusterId)
    {
        await using var connection = await OpenAsync();
        await ExecuteAsync(connection, null,
            "DELETE FROM realtime_cluster_members WHERE cluster_id = @cluster; DELETE FROM realtime_cluster_version WHERE cluster_id = @cluster",
            ("cluster", clusterId));
    }

    /// <summary>
    /// Age alone removes nothing: a row must also be marked dead, so a server with an old heartbeat
    /// but another status stays. The table's version does not move.
    /// </summary>
    public async Task CleanupDefunctSiloEntries(DateTimeOffset beforeDate)
    {
        await using var connection = await OpenAsync();
        await ExecuteAsync(connection, null,
            "DELETE FROM realtime_cluster_members WHERE cluster_id = @cluster AND status = @dead AND i_am_alive < @before",
            ("cluster", ClusterId), ("dead", (int)SiloStatus.Dead), ("before", beforeDate));
    }

    /// <summary>
    /// The key is put in the same text form that the writes store. An unknown address gives no
    /// rows, but still the table's version.
    /// </summary>
    public Task<MembershipTableData> ReadRow(SiloAddress key) => ReadAsync(key.ToParsableString());

    public Task<MembershipTableData> ReadAll() => ReadAsync(null);

    public async Task<bool> InsertRow(MembershipEntry entry, TableVersion tableVersion)
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Done first because the update locks the cluster's version row. A rival writer waits
        // there until this transaction ends; if it committed, the rival's etag no longer matches
        // and it gets false.
        if (!await MoveVersionAsync(connection, transaction, tableVersion))
            return false;
        var inserted = await ExecuteAsync(connection, transaction, """
            INSERT INTO realtime_cluster_members (cluster_id, address, entry, status, etag, i_am_alive)
            VALUES (@cluster, @address, @entry, @status, 0, @alive) ON CONFLICT DO NOTHING
            """,
            ("cluster", ClusterId), ("address", entry.SiloAddress.ToParsableString()), ("entry", serializer.SerializeToArray(entry)),
            ("status", (int)entry.Status), ("alive", (DateTimeOffset)entry.IAmAliveTime));
        // Zero rows means that the address is already listed. Leaving without a commit rolls back
        // the version move too, so the version never advances without its row. A row that does go
        // in starts at etag 0.
        if (inserted != 1)
            return false;
        await transaction.CommitAsync();
        return true;
    }

    public async Task<bool> UpdateRow(MembershipEntry entry, string etag, TableVersion tableVersion)
    {
        // Etags given out by ReadAsync are whole numbers, so other text cannot match a row and is
        // turned down before a connection is opened.
        if (!int.TryParse(etag, out var expected))
            return false;
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        if (!await MoveVersionAsync(connection, transaction, tableVersion))
            return false;
        var updated = await ExecuteAsync(connection, transaction, """
            UPDATE realtime_cluster_members SET entry = @entry, status = @status, etag = etag + 1, i_am_alive = @alive
            WHERE cluster_id = @cluster AND address = @address AND etag = @etag
            """,
            ("cluster", ClusterId), ("address", entry.SiloAddress.ToParsableString()), ("entry", serializer.SerializeToArray(entry)),
            ("status", (int)entry.Status), ("alive", (DateTimeOffset)entry.IAmAliveTime), ("etag", expected));
        // The row is missing or was changed since it was read. With etag "3" the first writer
        // turns the row's 3 into 4; a second one still holding "3" matches nothing, and its
        // version move is rolled back.
        if (updated != 1)
            return false;
        await transaction.CommitAsync();
        return true;
    }

    /// <summary>
    /// Leaves the version, the row's etag and the serialized entry as they are, so a heartbeat does
    /// not make another server's pending UpdateRow fail. If the row is gone, nothing happens and no
    /// error is raised.
    /// </summary>
    public async Task UpdateIAmAlive(MembershipEntry entry)
    {
        await using var connection = await OpenAsync();
        await ExecuteAsync(connection, null,
            "UPDATE realtime_cluster_members SET i_am_alive = @alive WHERE cluster_id = @cluster AND address = @address",
            ("cluster", ClusterId), ("address", entry.SiloAddress.ToParsableString()), ("alive", (DateTimeOffset)entry.IAmAliveTime));
    }

    /// <summary>The table's version moves on only from the version the writer read (its etag).</summary>
    private async Task<bool> MoveVersionAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, TableVersion version)
    {
        // The caller passes the new version number together with the etag it read. For example,
        // version 6 with etag "5" updates a row whose etag is 5 and leaves it at 6; a second
        // writer with "5" then updates no row and gets false. A missing version row gives false as
        // well.
        if (!int.TryParse(version.VersionEtag, out var etag))
            return false;
        return await ExecuteAsync(connection, transaction,
            "UPDATE realtime_cluster_version SET version = @version, etag = etag + 1 WHERE cluster_id = @cluster AND etag = @etag",
            ("cluster", ClusterId), ("version", version.Version), ("etag", etag)) == 1;
    }

    private async Task<MembershipTableData> ReadAsync(string? address)
    {
        await using var connection = await OpenAsync();
        // Both queries must see one snapshot. Under the default isolation level, a write committed
        // between them would pair an old version with newer rows.
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead);
        // Stands in when the cluster has no version row, with the same values that initialization
        // inserts.
        var version = new TableVersion(0, "0");
        await using (var command = Command(connection, transaction,
            "SELECT version, etag FROM realtime_cluster_version WHERE cluster_id = @cluster", ("cluster", ClusterId)))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            if (await reader.ReadAsync())
                version = new TableVersion(reader.GetInt32(0), reader.GetInt32(1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var rows = new List<Tuple<MembershipEntry, string>>();
        var sql = "SELECT entry, etag, i_am_alive FROM realtime_cluster_members WHERE cluster_id = @cluster"
            + (address is null ? string.Empty : " AND address = @address");
        // The address parameter is added even when the query does not use it, which Npgsql
        // accepts. It is then an empty string because a null value would be rejected.
        await using (var command = Command(connection, transaction, sql, ("cluster", ClusterId), ("address", address ?? string.Empty)))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                var entry = serializer.Deserialize<MembershipEntry>((byte[])reader[0])
                    ?? throw new InvalidDataException("An empty membership row.");
                // The serialized entry holds the time of the last full write; heartbeats change
                // only the column, so the column's value replaces it.
                entry.IAmAliveTime = reader.GetFieldValue<DateTimeOffset>(2).UtcDateTime;
                rows.Add(Tuple.Create(entry, reader.GetInt32(1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
        await transaction.CommitAsync();
        return new MembershipTableData(rows, version);
    }

    /// <summary>
    /// The caller owns the connection and must dispose it.
    /// </summary>
    private async Task<NpgsqlConnection> OpenAsync()
    {
        var connection = new NpgsqlConnection(cluster.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>
    /// Returns the number of rows affected, which the writers compare with 1 to learn whether their
    /// etag matched. With a null transaction the statement commits by itself.
    /// </summary>
    private static async Task<int> ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql,
        params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}
