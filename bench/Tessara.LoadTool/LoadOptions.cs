/*
 * Turns name and value pairs into the settings of a load run, starting from defaults and replacing
 * one property per pair. Numbers are read in the invariant culture and clamped, while an unknown
 * name or a foreign address throws.
 */
using System.Globalization;

namespace Tessara.LoadTool;

/// <summary>Command line: --clients N --seconds N --warmup N --url URL (without --url a server is started here).</summary>
internal sealed record LoadOptions(int Clients, TimeSpan Duration, TimeSpan Warmup, Uri? Url, string TitleId)
{
    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions(200, TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(3), null, "TESSARA");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            // A number out of range is moved to the nearest limit without a message: 9000 clients
            // become 5000, and 0 seconds become 1.
            options = args[i] switch
            {
                "--clients" => options with { Clients = Math.Clamp(int.Parse(value, CultureInfo.InvariantCulture), 1, 5000) },
                "--seconds" => options with { Duration = TimeSpan.FromSeconds(Math.Clamp(double.Parse(value, CultureInfo.InvariantCulture), 1, 600)) },
                "--warmup" => options with { Warmup = TimeSpan.FromSeconds(Math.Clamp(double.Parse(value, CultureInfo.InvariantCulture), 0, 60)) },
                "--url" => options with { Url = new Uri(value) },
                "--title-id" => options with { TitleId = value },
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
        }
        // A null Url does not match this pattern, so a run that starts its own server passes.
        if (options.Url is { IsLoopback: false })
            throw new ArgumentException("The load tool only targets servers on this machine (a loopback address).");
        return options;
    }
}
