using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tessara.Server.Storage;

/// <summary>The few places where SQLite and PostgreSQL speak differently.</summary>
internal abstract class SqlDialect
{
    public static readonly SqlDialect Sqlite = new SqliteDialect();
    public static readonly SqlDialect Postgres = new PostgresDialect();

    public abstract string Name { get; }

    /// <summary>Column type of a generated 64-bit key, with its primary key clause.</summary>
    public abstract string IdentityColumn { get; }

    /// <summary>Keeps an integer expression inside 0 .. int.MaxValue, the range of a balance.</summary>
    public abstract string ClampBalance(string expression);

    public abstract bool IsUniqueViolation(Exception exception);

    /// <summary>Errors after which the whole transaction may simply be run again.</summary>
    public abstract bool IsTransient(Exception exception);

    private sealed class SqliteDialect : SqlDialect
    {
        public override string Name => "SQLite";
        public override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";
        public override string ClampBalance(string expression) => $"MIN(MAX({expression}, 0), 2147483647)";

        // SQLITE_CONSTRAINT_UNIQUE and SQLITE_CONSTRAINT_PRIMARYKEY.
        public override bool IsUniqueViolation(Exception exception) =>
            exception is SqliteException { SqliteExtendedErrorCode: 2067 or 1555 };

        // SQLITE_BUSY and SQLITE_LOCKED outlasting the busy time-out.
        public override bool IsTransient(Exception exception) =>
            exception is SqliteException { SqliteErrorCode: 5 or 6 };
    }

    private sealed class PostgresDialect : SqlDialect
    {
        public override string Name => "PostgreSQL";
        public override string IdentityColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
        public override string ClampBalance(string expression) => $"LEAST(GREATEST({expression}, 0), 2147483647)";

        public override bool IsUniqueViolation(Exception exception) =>
            exception is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

        public override bool IsTransient(Exception exception) =>
            exception is PostgresException
            {
                SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected
            };
    }
}
