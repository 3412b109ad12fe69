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

await using var server = await TessaraServer.StartAsync(options, new ServerEnvironment
{
    OwnsProcessSignals = true,
    ConfigureLogging = logging => ServerSettings.ConfigureConsoleLogging(logging, configuration),
});
Console.WriteLine($"Tessara server listening on {string.Join(", ", server.Urls)}; data in {server.DataDirectory}");
await server.WaitForShutdownAsync();
return 0;
