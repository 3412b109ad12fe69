using System.Diagnostics;
using Tessara.Game.Tests.Menu;

namespace Tessara.Game.Tests.Network;

/// <summary>Two games of this process driven together, as two players on two machines.</summary>
internal static class TwoMenus
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Steps the games in turn, letting real time pass, until the condition holds.</summary>
    public static void Pump(MenuHarness[] games, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException("Still waiting for: " + what);
            foreach (var game in games)
                game.Step();
            Thread.Sleep(2);
        }
    }
}
