using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tessara.Contracts;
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

    private sealed class DatabaseHealthCheck(Database database) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                await database.QueryOnceAsync(session => session.ScalarAsync<long>("SELECT 1"), cancellationToken);
                return HealthCheckResult.Healthy();
            }
            catch (Exception exception) when (exception is not OperationCanceledException)
            {
                return HealthCheckResult.Unhealthy("The database does not answer.");
            }
        }
    }
}
