using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;

namespace Tessara.Game.Tests;

/// <summary>The running game of a test's headless host, current on the test's flow as the program's one game is.</summary>
internal static class TestGame
{
    /// <summary>
    /// Gives <paramref name="host"/> its running game and makes it current for the rest of the test, so that code the
    /// test calls between frames reaches the same game as the frames do. Another test's flow never sees it.
    /// </summary>
    public static RunningGame Start(HeadlessHost host)
    {
        var game = new RunningGame(host.Host);
        _ = game.MakeCurrent();
        return game;
    }

    /// <summary>A host of the reference size with its running game, for tests that need the game's holders only.</summary>
    public static RunningGame Start(PlatformServices platform) => Start(new HeadlessHost(platform: platform));
}
