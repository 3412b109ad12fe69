using System.Data.Common;
using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.IdentityModel.JsonWebTokens;
using Tessara.Server.Api;
using Tessara.Server.Functions;
using Tessara.Server.Game;
using Tessara.Server.Realtime;
using Tessara.Server.Security;
using Tessara.Server.Seed;
using Tessara.Server.Storage;

namespace Tessara.Server.Hosting;

/// <summary>Builds the web application: storage ready and seeded first, then services, pipeline and routes.</summary>
internal static class ServerApp
{
    private const long MaxRequestBodyBytes = 64 * 1024;

    public static async Task<WebApplication> BuildAsync(ServerOptions options, ServerEnvironment environment,
        CancellationToken cancellation)
    {
        var clock = environment.Clock;
        var dataDirectory = ServerStorage.PrepareDataDirectory(options);
        var sqlite = string.IsNullOrWhiteSpace(options.PostgresConnectionString);
        var madeNow = sqlite && ServerStorage.PrepareSqliteFile(dataDirectory);
        var database = ServerStorage.Open(options, dataDirectory);
        try
        {
            var hasher = new LoginHasher(ServerKey.Login.Resolve(options.LoginKey, dataDirectory));
            await MigrateAsync(database, clock, hasher, options, dataDirectory, cancellation);
            if (sqlite)
                ServerStorage.RestrictSqliteFiles(dataDirectory);
            var seedFolder = SeedFiles.EnsureInDataFolder(dataDirectory);
            await SeedLoader.ApplyOnFirstStartAsync(database, seedFolder, clock, cancellation);
            var catalog = await GameCatalog.LoadAsync(database, cancellation);
            var tokens = new TokenService(ServerKey.Signing.Resolve(options.SigningKey, dataDirectory), options, clock,
                accountId => database.QueryOnceAsync(session => AccountStore.ExistsAsync(session, accountId), CancellationToken.None));
            return Build(options, environment, database, catalog, tokens, hasher, dataDirectory);
        }
        catch
        {
            await database.DisposeAsync();
            // A file this start made and never filled would be refused as empty by the next start.
            var file = Path.Combine(dataDirectory, ServerStorage.SqliteFileName);
            if (madeNow && File.Exists(file) && new FileInfo(file).Length == 0)
                File.Delete(file);
            throw;
        }
    }

    private static async Task MigrateAsync(Database database, TimeProvider clock, LoginHasher hasher,
        ServerOptions options, string dataDirectory, CancellationToken cancellation)
    {
        try
        {
            await Migrations.ApplyAsync(database, clock, hasher, cancellation);
        }
        catch (DbException exception)
        {
            var what = string.IsNullOrWhiteSpace(options.PostgresConnectionString)
                ? "The database file " + Path.Combine(dataDirectory, ServerStorage.SqliteFileName)
                : "The PostgreSQL database of ConnectionStrings:Postgres";
            throw new StartupFailure($"{what} cannot be used: {exception.Message.ReplaceLineEndings(" ")}",
                StartupFailure.BadDatabase, exception);
        }
    }

    private static WebApplication Build(ServerOptions options, ServerEnvironment environment, Database database,
        GameCatalog catalog, TokenService tokens, LoginHasher hasher, string dataDirectory)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        // The caller has bound every setting already: nothing else is read.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        environment.ConfigureLogging?.Invoke(builder.Logging);
        if (!environment.OwnsProcessSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        var urls = options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(environment.Clock);
        services.AddSingleton(new ServerLocation(dataDirectory));
        services.AddSingleton(_ => database); // made by a factory so the container disposes it
        services.AddSingleton(catalog);
        services.AddSingleton(tokens);
        services.AddSingleton(hasher);
        services.AddSingleton<AccountStore>();
        services.AddSingleton<StatisticsStore>();
        services.AddSingleton<MatchStore>();
        services.AddSingleton<ItemStore>();
        services.AddSingleton<EventStore>();
        services.AddSingleton(options.Retention);
        services.AddSingleton<EventRetention>();
        services.AddHostedService<EventPruneJob>();
        services.AddSingleton<TitleStore>();
        services.AddSingleton<TitleCache>();
        services.AddSingleton(options.RateLimits);
        services.AddSingleton<ServerEventBudget>();
        services.AddSingleton<FunctionRunner>();
        services.AddSingleton<MatchFunctions>();
        services.AddSingleton<ShopFunctions>();
        services.AddSingleton<PlayerFunctions>();
        services.AddSingleton<CloudFunctions>();

        services.Configure<RouteHandlerOptions>(routes => routes.ThrowOnBadRequest = true);
        var sessions = new SessionCache(environment.Clock);
        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(jwt =>
        {
            jwt.MapInboundClaims = false;
            jwt.TokenValidationParameters = tokens.SessionParameters();
            jwt.Events = new JwtBearerEvents
            {
                OnMessageReceived = context =>
                {
                    if (sessions.Find(BearerToken(context.Request)) is { } principal)
                    {
                        context.Principal = principal;
                        context.Success();
                    }
                    return Task.CompletedTask;
                },
                OnTokenValidated = async context =>
                {
                    // A sound signature is not enough: the account may have been deleted since the token was issued.
                    if (TokenService.AccountIdOf(context.Principal!) is not { } accountId
                        || !await database.QueryOnceAsync(session => AccountStore.ExistsAsync(session, accountId),
                            context.HttpContext.RequestAborted))
                    {
                        context.Fail("The token's account does not exist.");
                        return;
                    }
                    if (context.SecurityToken is JsonWebToken token && context.Principal is { } principal)
                        sessions.Remember(token.EncodedToken, principal, token.ValidTo);
                },
                OnChallenge = async context =>
                {
                    context.HandleResponse();
                    // The reason is the kind of failure only: the token itself and its claims stay out of the log.
                    var reason = context.AuthenticateFailure is { } failed
                        ? failed.GetType().Name is "AuthenticationFailureException" ? failed.Message : failed.GetType().Name
                        : "no session token";
                    var request = context.HttpContext.Request;
                    context.HttpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServerApp))
                        .LogInformation("Refused {Method} {Path} from {Address}: {Reason}", request.Method, request.Path,
                            context.HttpContext.Connection.RemoteIpAddress, reason);
                    var failure = ApiFailure.NotAuthenticated;
                    await ApiErrorMiddleware.WriteAsync(context.HttpContext, failure.Status, failure.Code, failure.Message);
                },
            };
        });
        services.AddAuthorization();
        // Nothing here protects data with it; keys in memory keep the framework from writing any to disk.
        services.AddDataProtection().UseEphemeralDataProtectionProvider();
        services.AddServerRateLimits(options.RateLimits);
        services.AddServerHealthChecks();
        builder.AddRealtime(options, environment.Clock, environment.RoomRules);

        var proxies = ParseProxies(options.KnownProxies);
        if (proxies.Count > 0)
            services.Configure<ForwardedHeadersOptions>(forwarded => TrustProxies(forwarded, proxies));

        var app = builder.Build();
        if (proxies.Count > 0)
            app.UseForwardedHeaders();
        if (LoopbackHostFilter.ListensOnLoopbackOnly(urls))
            app.UseMiddleware<LoopbackHostFilter>();
        app.UseMiddleware<ApiErrorMiddleware>();
        app.UseStatusCodePages(ApiErrorMiddleware.WriteStatusCodeBodyAsync);
        app.UseWebSockets();
        app.UseMiddleware<RealtimeRequestGuard>();
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();

        app.MapHealthApi();
        app.MapAuthApi();
        app.MapAccountApi();
        app.MapStatisticsApi();
        app.MapInventoryApi();
        app.MapTitleApi();
        app.MapLegalPages();
        app.MapFunctionApi();
        app.MapRealtime();
        return app;
    }

    private static List<IPAddress> ParseProxies(IEnumerable<string> proxies) =>
        [.. proxies.Select(proxy => IPAddress.TryParse(proxy.Trim(), out var address)
            ? address
            : throw new StartupFailure($"The setting Server:KnownProxies holds \"{proxy}\", which is not an IP address.",
                StartupFailure.BadSetting))];

    /// <summary>Only the configured proxies are trusted, and only for the client address they add last.</summary>
    private static void TrustProxies(ForwardedHeadersOptions forwarded, List<IPAddress> proxies)
    {
        forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
        forwarded.ForwardLimit = 1;
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
            forwarded.KnownProxies.Add(proxy);
    }

    private static ReadOnlySpan<char> BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString().AsSpan();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..].Trim() : [];
    }
}

/// <summary>Where this server keeps its files.</summary>
internal sealed record ServerLocation(string DataDirectory);
