using System.Globalization;
using Tessara.ReconnectTrials;

// Reconnection trials on demand: randomized matches between two complete games against a real server on a loopback
// port, one player's network lost and given back at a random moment, the match compared afterwards.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (TrialOptions.Parse(args) is not { } options)
{
    Console.Error.WriteLine(TrialOptions.Usage);
    return 2;
}
await using var server = await TrialServer.StartAsync();
var report = TrialRunner.Run(server, options.Seeds, options.Parallel, Console.Out, options.Stories);
Console.WriteLine(report.Summary);
return report.AllIdentical ? 0 : 1;
