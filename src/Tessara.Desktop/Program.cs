/*
 * Chooses the program's mode from the first argument: the emblem sheet, the replay and the engine
 * protocol each return their own exit code, and other arguments go on to the desktop app.
 */
namespace Tessara.Desktop;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        // Developer switch: "--write-emblems sheet.png [badges.json]" paints every badge emblem into one picture.
        if (args is ["--write-emblems", var sheet, .. var rest])
            return Shop.Emblems.EmblemContactSheet.Run(sheet, rest.FirstOrDefault());
        if (args is [Replay.ReplayCommand.Verb, .. var moves])
            return Replay.ReplayCommand.Run(moves, Console.Out, Console.Error);
        // The pattern matches the verb alone; with a further argument after it, the call falls
        // through to DesktopApp.
        if (args is [ComputerEngine.EngineProtocol.Verb])
            return ComputerEngine.EngineProtocol.Run(Console.In, Console.Out);
        return await DesktopApp.RunAsync(args);
    }
}
