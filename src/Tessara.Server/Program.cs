using Tessara.Server;
using Tessara.Server.Hosting;
using Tessara.Server.Operators;

// "Tessara.Server [--urls URL] [--data-dir PATH]" runs the server; "Tessara.Server grant --account ID --honor N --gold N"
// changes balances in its database.
var isGrant = args is [GrantCommand.Name, ..];
var configuration = ServerSettings.Load(isGrant ? args[1..] : args);
var options = ServerSettings.Bind(configuration);
if (isGrant)
    return await GrantCommand.RunAsync(configuration, options, Console.Out, Console.Error);

// A first start makes its database; say so, so that a mistyped --data-dir is seen at once rather than as lost accounts.
var firstStart = ServerStorage.ExistingDataDirectory(options, out _) is null;
await using var server = await TessaraServer.StartAsync(options, new ServerEnvironment
{
    OwnsProcessSignals = true,
    ConfigureLogging = logging => ServerSettings.ConfigureConsoleLogging(logging, configuration),
});
Console.WriteLine($"Tessara server listening on {string.Join(", ", server.Urls)}; data in {server.DataDirectory}"
    + (firstStart ? " (a new database, created now)" : ""));
await server.WaitForShutdownAsync();
return 0;
