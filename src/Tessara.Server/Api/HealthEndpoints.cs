/*
 * Registers two health checks and maps two anonymous routes that run them. The "self" check
 * carries a tag and succeeds without looking at anything; the database check has no tag, so the
 * alive route's filter leaves it out, while the health route has no filter. The checks are
 * registered on the service collection before the app is built, and the routes are mapped on the
 * built app, where they find those checks.
 */
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tessara.Contracts;
using Tessara.Server.Seed;
using Tessara.Server.Storage;

namespace Tessara.Server.Api;

/// <summary>"/alive" answers while the process runs; "/health" also asks the database.</summary>
internal static class HealthEndpoints
{
    private const string LiveTag = "live";

    public static IHealthChecksBuilder AddServerHealthChecks(this IServiceCollection services) =>
        services.AddHealthChecks()
            .AddCheck("self", () => HealthCheckResult.Healthy(), [LiveTag])
            .AddCheck<DatabaseHealthCheck>("database");

    public static void MapHealthApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("").WithTags("Health").AllowAnonymous();
        group.MapHealthChecks(BackendRoutes.Health);
        group.MapHealthChecks(BackendRoutes.Alive, new HealthCheckOptions { Predicate = check => check.Tags.Contains(LiveTag) });
    }

    /// <summary>
    /// Reads the server's own tables, not a bare "SELECT 1": a connection can answer while the file behind it is
    /// gone, damaged or replaced by an empty one.
    /// </summary>
    private sealed class DatabaseHealthCheck(Database database) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                var (schema, seeded) = await database.ReadAsync(async session => (
                    await session.ScalarAsync<long?>("SELECT MAX(version) FROM schema_migrations"),
                    await session.ScalarAsync<string>("SELECT meta_value FROM server_meta WHERE meta_key = @Key",
                        new { Key = SeedLoader.SeededKey })),
                    cancellationToken);
                // MAX over an empty table yields null, and comparing null with >= gives false, so
                // a schema without recorded migrations is unhealthy. A version above LatestVersion
                // still passes.
                return schema >= Migrations.LatestVersion && seeded is not null
                    ? HealthCheckResult.Healthy()
                    : HealthCheckResult.Unhealthy("The database is not this server's.");
            }
            catch (Exception exception) when (exception is not OperationCanceledException)
            {
                // A failed query, such as one on a missing table, becomes an unhealthy result
                // here; cancellation is left to propagate, as it says nothing about the database.
                return HealthCheckResult.Unhealthy("The database cannot be read.");
            }
        }
    }
}
