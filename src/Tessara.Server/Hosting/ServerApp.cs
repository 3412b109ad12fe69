/*
 * Turns bound options and an environment into a web application that is built but not yet started.
 * BuildAsync works in a fixed order: data folder, database, login key, migrations, seed data,
 * catalog, signing key. Only then does Build register those ready objects as services and lay out
 * middleware and routes. The folder comes first because the SQLite file, both keys and the seed
 * files are resolved against it. Until BuildAsync returns, it owns the open database and disposes
 * it on a failure; afterwards the container does.
 */
using System.Data.Common;
using Microsoft.AspNetCore.DataProtection;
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
    /// <summary>
    /// 65,536 bytes; Kestrel refuses a longer body with status 413 instead of reading it to the
    /// end.
    /// </summary>
    private const long MaxRequestBodyBytes = 64 * 1024;

    public static async Task<WebApplication> BuildAsync(ServerOptions options, ServerEnvironment environment,
        CancellationToken cancellation)
    {
        var clock = environment.Clock;
        var dataDirectory = ServerStorage.PrepareDataDirectory(options);
        var sqlite = string.IsNullOrWhiteSpace(options.PostgresConnectionString);
        // With PostgreSQL the right-hand side is not run, so no file is made and the clean-up
        // below has nothing to delete. True means that this very call created the file, not merely
        // that SQLite is in use.
        var madeNow = sqlite && ServerStorage.PrepareSqliteFile(dataDirectory);
        var database = ServerStorage.Open(options, dataDirectory);
        try
        {
            var hasher = new LoginHasher(ServerKey.Login.Resolve(options.LoginKey, dataDirectory));
            await MigrateAsync(database, clock, hasher, options, dataDirectory, cancellation);
            // Migrating may have made the -wal and -shm files, which did not exist when the main
            // file was prepared, so the rights are narrowed a second time.
            if (sqlite)
                ServerStorage.RestrictSqliteFiles(dataDirectory);
            var seedFolder = SeedFiles.EnsureInDataFolder(dataDirectory);
            await SeedLoader.ApplyOnFirstStartAsync(database, seedFolder, clock, cancellation);
            // Read after migrating and seeding: the tables must exist, and on a first start the
            // rows come from the seed files just applied.
            var catalog = await GameCatalog.LoadAsync(database, cancellation);
            // The token service asks the database through this callback, in a session of its own
            // for each question. The start's cancellation token is not passed on, because the
            // callback goes on being used long after the start is over.
            var tokens = new TokenService(ServerKey.Signing.Resolve(options.SigningKey, dataDirectory), options, clock,
                accountId => database.QueryOnceAsync(session => AccountStore.ExistsAsync(session, accountId), CancellationToken.None));
            return Build(options, environment, database, catalog, tokens, hasher, dataDirectory);
        }
        catch
        {
            // Disposed before the file is measured and deleted, since an open handle can block the
            // deletion on Windows.
            await database.DisposeAsync();
            // A file this start made and never filled would be refused as empty by the next start.
            var file = Path.Combine(dataDirectory, ServerStorage.SqliteFileName);
            // If migrating fails before the first write, the file made above still has 0 bytes and
            // goes. A file that was there before this start, or one that already holds bytes,
            // stays.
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
            // Only database errors are reworded for the operator; others, such as a cancellation,
            // pass through unchanged. Line breaks in the driver's message become spaces because a
            // StartupFailure is printed as one line. The PostgreSQL text names the setting rather
            // than its value, which may hold a password.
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
        // A configuration without any source throws when a value is set, and UseUrls below sets
        // one; this empty source gives it a place.
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        environment.ConfigureLogging?.Invoke(builder.Logging);
        // The last registration of IHostLifetime wins, so this one displaces the default console
        // lifetime, which would react to Ctrl+C and SIGTERM in a process that belongs to the
        // caller.
        if (!environment.OwnsProcessSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        // Blank parts are dropped after trimming: "a; ;b" gives "a" and "b". The same array
        // decides below whether the loopback filter is added.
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

        // Without this, a request whose parameters cannot be bound gets a bare 400 outside
        // development; thrown instead, the failure reaches ApiErrorMiddleware.
        services.Configure<RouteHandlerOptions>(routes => routes.ThrowOnBadRequest = true);
        services.AddSessionAuthentication(tokens, environment.Clock);
        services.AddAuthorization();
        // Nothing here protects data with it; keys in memory keep the framework from writing any to disk.
        services.AddDataProtection().UseEphemeralDataProtectionProvider();
        services.AddServerRateLimits(options.RateLimits);
        services.AddServerHealthChecks();
        builder.AddRealtime(options, environment.Clock, environment.RoomRules, dataDirectory);

        var trustsProxies = services.AddKnownProxies(options.KnownProxies);

        var app = builder.Build();
        app.AddMatchReferee(environment.RoomRules);
        // Placed ahead of the middleware below, so that they see the address it puts in
        // RemoteIpAddress. Otherwise clients behind one proxy would share that proxy's rate limit.
        if (trustsProxies)
            app.UseForwardedHeaders();
        if (LoopbackHostFilter.ListensOnLoopbackOnly(urls))
            app.UseMiddleware<LoopbackHostFilter>();
        // Stands outside routing, authentication and the endpoints, so exceptions thrown there
        // pass through it. The status code pages inside it fill in error responses that have no
        // body yet, such as the 404 of an unknown route.
        app.UseMiddleware<ApiErrorMiddleware>();
        app.UseStatusCodePages(ApiErrorMiddleware.WriteStatusCodeBodyAsync);
        app.UseWebSockets();
        app.UseMiddleware<RealtimeRequestGuard>();
        // The order matters from here: authorization and rate limiting read the metadata of the
        // endpoint that routing chose, and the error report policy partitions by the account that
        // authentication found.
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();

        app.MapHealthApi();
        app.MapAuthApi();
        app.MapAccountApi();
        app.MapStatisticsApi();
        app.MapMatchApi();
        app.MapInventoryApi();
        app.MapTitleApi();
        app.MapLegalPages();
        app.MapFunctionApi();
        app.MapRealtime();
        return app;
    }
}

/// <summary>Where this server keeps its files.</summary>
internal sealed record ServerLocation(string DataDirectory);
