using System.Reflection;
using Xunit.Sdk;

namespace Tessara.Server.Tests.Support;

public enum Backend
{
    Sqlite,
    Postgres,
}

/// <summary>Runs the theory against a server on a temporary SQLite file.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnSqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backend.Sqlite]];
}

/// <summary>
/// Runs the theory against a server on PostgreSQL, in a schema of its own, when TESSARA_TEST_POSTGRES holds a
/// connection string; the case is skipped otherwise.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnPostgresAttribute : DataAttribute
{
    public const string Variable = "TESSARA_TEST_POSTGRES";

    public OnPostgresAttribute()
    {
        if (string.IsNullOrWhiteSpace(ConnectionString))
            Skip = $"{Variable} is not set (tests/Tessara.Server.Tests/postgres-ci.sh starts a local PostgreSQL).";
    }

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable);

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backend.Postgres]];
}
