namespace Tessara.RealtimeLoad.Tests;

/// <summary>A test that needs the PostgreSQL of TESSARA_TEST_POSTGRES; skipped, with the reason, when there is none.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "TESSARA_TEST_POSTGRES";

    public PostgresFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(ConnectionString))
            Skip = $"{Variable} is not set (tests/Tessara.Server.Tests/postgres-ci.sh starts a local PostgreSQL).";
    }

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable);
}
