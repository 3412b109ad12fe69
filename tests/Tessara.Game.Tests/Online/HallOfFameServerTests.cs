/*
 * Ranks fourteen accounts on a real server by having them win refereed matches, then opens the
 * hall of fame in the menu and pages through it. The test gives twelve accounts their wins through
 * WinAsync and six to the menu's own player, all against one opponent, so the standings are fixed
 * before the page is opened. Rows then reads the entries on show back as plain values, which the
 * assertions compare with ranks worked out from those wins. Since pages fill when the server
 * answers, each press that loads one is followed by a PumpUntil on something only the new page can
 * show.
 */
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Game.Backend.HallOfFame;
using Tessara.Game.Menu;
using Tessara.Game.Tests.Menu;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Online;

/// <summary>The hall of fame of the real menu scene against a real server whose leaderboard holds thirteen players.</summary>
public sealed class HallOfFameServerTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    private const string Box = HallOfFame + "/Panel";
    private const string Holder = Box + "/Entries/Holder";

    [Fact]
    public async Task The_hall_of_fame_opens_around_the_player_with_the_own_row_lit_and_pages_by_position()
    {
        // Wins 13 (no name), 12 down to 7, the player with 6, then 5 down to 1: the player is at position 7.
        // Every win is a match the server refereed; one sparring partner loses them all and stands last.
        await using var sparring = await server.NewAccountAsync("Sparring");
        // One token is fetched for the opponent and handed to each match, so the losses pile up on
        // a single account.
        var opponent = (sparring.AccountId, await sparring.RealtimeTokenAsync());
        await using var unnamed = await server.NewAccountAsync();
        await WinAsync(unnamed, 13, opponent);
        // The list leaves out 6, the score kept for the menu's player. Seven accounts (13 and 12
        // down to 7) stand above it, which gives position 7 counted from zero and rank 8 on the
        // page.
        foreach (var wins in new[] { 12, 11, 10, 9, 8, 7, 5, 4, 3, 2, 1 })
        {
            await using var named = await server.NewAccountAsync("<i>P" + wins + "</i>");
            await WinAsync(named, wins, opponent);
        }
        using var menu = new MenuHarness(server: server.Url, beforeLoad: () => BackendController.DebugInstanceName = "hall-of-fame");
        // AuthUserName and AuthToken are read with a null-forgiving operator just below, so both
        // conditions must hold first.
        menu.PumpUntil(() => BackendController.IsLoggedIn && MultiplayerClientSettings.HasAuthValues, "the log-in");
        string userName, token;
        using (menu.Game.Game.MakeCurrent())
            (userName, token) = (MultiplayerClientSettings.AuthUserName!, MultiplayerClientSettings.AuthToken!);
        // These wins go through the game's own BackendController instead of WinAsync. Each call
        // must finish before its match is disposed and the next one begins.
        for (var i = 0; i < 6; i++)
        {
            await using var match = await RefereedMatchStart.BeginAsync(server.Url, userName, token, "hall-of-fame", opponentAccount: opponent);
            await match.OpponentSurrendersAsync();
            using (menu.Game.Game.MakeCurrent())
                BackendController.WinMatchRequest(WinType.playerSurrender, (_, _) => { }, _ => { });
            menu.PumpUntil(() => BackendController.CallsInFlight == 0, "a win");
        }
        menu.PumpUntil(() => BackendController.RequestCount == 0 && BackendController.CallsInFlight == 0, "the start-up calls");

        menu.Press(Main + "/New Game");
        menu.Press(Modes + "/Multiplayer");
        menu.PumpUntil(() => menu.IsShown(LobbyPage), "the lobby page");
        menu.Press(LobbyPage + "/Hall Of Fame");
        Assert.False(menu.IsShown(CardPath));
        menu.PumpUntil(() => !menu.IsShown(Box + "/Entries/Loading"), "the page around the player");

        var around = Rows(menu);
        Assert.Contains(around, r => r.Rank == "8" && r.Own && r.Wins == "6");
        Assert.All(around.Where(r => r.Rank != "8"), r => Assert.False(r.Own));
        // Names are shown as the players wrote them, tags and all.
        Assert.Contains(around, r => r.Name == "<i>P7</i>" && r.Wins == "7" && r.AllMatches == "7" && r.Loses == "0");

        menu.Press(Box + "/Buttons/Go To Top");
        // Row is a struct, so FirstOrDefault on an empty page gives a Row whose Rank is null. The
        // condition is then just false and the pump goes on.
        menu.PumpUntil(() => Rows(menu).FirstOrDefault().Rank == "1", "the top page");
        var top = Rows(menu);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), top.Select(r => r.Rank));
        Assert.Matches("^Unknown Warrior [0-9a-f]{8}$", top[0].Name);
        Assert.False(menu.Host.Find<Button>(Box + "/Buttons/Previous Page").Interactable);

        menu.Press(Box + "/Buttons/Next Page");
        menu.PumpUntil(() => Rows(menu).FirstOrDefault().Rank == "11", "the next page");
        Assert.Equal(["11", "12", "13", "14"], Rows(menu).Select(r => r.Rank));
        // The opponent's losses are the sum of the others' wins: 13 + 72 for the eleven named
        // accounts + 6 for the menu's player = 91.
        Assert.Equal(("Sparring", "0", "91"), (Rows(menu)[^1].Name, Rows(menu)[^1].Wins, Rows(menu)[^1].Loses));
        Assert.True(menu.Host.Find<Button>(Box + "/Buttons/Previous Page").Interactable);

        // Past the end: the rows on show stay and only Next goes off.
        menu.Press(Box + "/Buttons/Next Page");
        // The rows don't change here, so the button going off is the only sign that the empty
        // answer has come.
        menu.PumpUntil(() => !menu.Host.Find<Button>(Box + "/Buttons/Next Page").Interactable, "the empty page");
        Assert.Equal(["11", "12", "13", "14"], Rows(menu).Select(r => r.Rank));

        menu.Press(Box + "/Buttons/Previous Page");
        menu.PumpUntil(() => Rows(menu).FirstOrDefault().Rank == "1", "the previous page");

        menu.Press(Box + "/Buttons/Back");
        Assert.True(menu.IsShown(LobbyPage));
        Assert.True(menu.IsShown(CardPath));
        Assert.False(menu.IsShown(HallOfFame));
    }

    private readonly record struct Row(string Rank, string Name, string AllMatches, string Wins, string Loses, bool Own);

    /// <summary>
    /// Inactive and destroyed children of the holder are skipped, so rows of an earlier page can't
    /// be counted. Own is worked out from the row's colour, as a player would see it.
    /// </summary>
    private static List<Row> Rows(MenuHarness menu) =>
    [
        .. menu.Host.Find(Holder).Children
            .Where(c => c.ActiveSelf && !c.IsDestroyed)
            .Select(c => c.GetComponent<HallOfFameEntry>()!)
            .Select(e => new Row(e.tmpRank!.Text, e.tmpName!.Text, e.tmpAllMatches!.Text, e.tmpWins!.Text, e.tmpLoses!.Text,
                e.rowImage!.Color == HallOfFameEntry.OwnRowColor)),
    ];

    /// <summary>
    /// Plays the matches one after another. Each stays open until the account's WinMatchProcess
    /// call has been answered, because the match is disposed only at the end of the loop body.
    /// </summary>
    private async Task WinAsync(ServerAccount account, int wins, (string AccountId, string Token) opponent)
    {
        var token = await account.RealtimeTokenAsync();
        for (var i = 0; i < wins; i++)
        {
            await using var match = await RefereedMatchStart.BeginAsync(server.Url, account.AccountId, token, "hall-of-fame", opponentAccount: opponent);
            await match.OpponentSurrendersAsync();
            await account.CallAsync("WinMatchProcess", new { WinType = 5 });
        }
    }
}
