using Tessara.Server;
using Tessara.Server.Hosting;
using Tessara.Server.Operators;

// "Tessara.Server [--urls URL] [--data-dir PATH]" runs the server; "Tessara.Server grant --account ID --honor N --gold N"
// changes balances in its database.
// "Tessara.Server delete-account --account ID" removes an account and its data.
var command = args is [GrantCommand.Name or DeleteAccountCommand.Name, ..] ? args[0] : null;
var configuration = ServerSettings.Load(command is null ? args : args[1..]);
ServerOptions options;
try
{
    options = ServerSettings.Bind(configuration);
}
catch (StartupFailure failure)
{
    await Console.Error.WriteLineAsync("Tessara server cannot start: " + failure.Message);
    return failure.ExitCode;
}
if (command == GrantCommand.Name)
    return await GrantCommand.RunAsync(configuration, options, Console.Out, Console.Error);
if (command == DeleteAccountCommand.Name)
    return await DeleteAccountCommand.RunAsync(configuration, options, Console.Out, Console.Error);

// A first start makes its database; say so, so that a mistyped --data-dir is seen at once rather than as lost accounts.
bool firstStart;
RunningServer server;
try
{
    firstStart = ServerStorage.ExistingDataDirectory(options, out _) is null;
    server = await TessaraServer.StartAsync(options, new ServerEnvironment
    {
        OwnsProcessSignals = true,
        ConfigureLogging = logging => ServerSettings.ConfigureConsoleLogging(logging, configuration),
    });
}
catch (StartupFailure failure)
{
    await Console.Error.WriteLineAsync("Tessara server cannot start: " + failure.Message);
    return failure.ExitCode;
}
catch (InvalidOperationException failure) when (options.DataDirectory is null)
{
    // The user has no folder to keep data in by default.
    await Console.Error.WriteLineAsync("Tessara server cannot start: " + failure.Message);
    return StartupFailure.UnwritableFolder;
}
await using var running = server;
Console.WriteLine($"Tessara server listening on {string.Join(", ", server.Urls)}; data in {server.DataDirectory}"
    + (firstStart ? " (a new database, created now)" : ""));
await running.WaitForShutdownAsync();
return 0;
