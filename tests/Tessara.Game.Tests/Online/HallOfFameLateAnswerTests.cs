using Tessara.Game.Backend.HallOfFame;
using Tessara.Game.Tests.Menu;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Online;

/// <summary>
/// Row data that answers after the page it was asked for has gone is never counted into the page shown now. The
/// answers' order is the test's to choose, so the backend is a fake that holds the row reads until answered.
/// </summary>
public sealed class HallOfFameLateAnswerTests
{
    private const string RowData = "functions/GetPlayerDataToLeaderBoard";
    private const string Holder = HallOfFame + "/Panel/Entries/Holder";

    [Fact]
    public void Row_data_of_a_page_left_before_it_came_is_dropped_and_the_page_shown_fills_with_its_own()
    {
        using var menu = new MenuHarness();
        menu.PumpUntilStarted();
        menu.Answer("leaderboards/Win/around/ACC1?max=10", """
            {"entries":[{"position":0,"accountId":"A","value":9,"displayName":"Ann"},{"position":1,"accountId":"ACC1","value":4,"displayName":"Me"}]}
            """);
        menu.Hold(RowData);
        var lobby = menu.Book.MultiplayerManager!;
        lobby.Owner.SetActive(true);

        lobby.OnButtonHallOfFameClicked();
        menu.PumpUntil(() => menu.Fake.HeldCount == 2, "the first page's row reads");
        var late = new[] { menu.Fake.TakeHeld(), menu.Fake.TakeHeld() };
        menu.Press(HallOfFame + "/Panel/Buttons/Back");
        lobby.OnButtonHallOfFameClicked();
        menu.PumpUntil(() => menu.Fake.HeldCount == 2, "the second page's row reads");

        foreach (var call in late)
            call.Answer(Data(wins: 99));
        menu.Step(5);
        // The late answers completed nothing: the page still waits for its own.
        Assert.True(menu.IsShown(HallOfFame + "/Panel/Entries/Loading"));
        Assert.Empty(ShownRows(menu));

        menu.Fake.TakeHeld().Answer(Data(wins: 9));
        menu.Fake.TakeHeld().Answer(Data(wins: 4));
        menu.PumpUntil(() => ShownRows(menu).Count == 2, "the page's own rows");
        Assert.Equal(["Ann", "Me"], ShownRows(menu).Select(e => e.tmpName!.Text));
        Assert.DoesNotContain(ShownRows(menu), e => e.tmpWins!.Text == "99");
        Assert.Equal(HallOfFameEntry.OwnRowColor, ShownRows(menu)[1].rowImage!.Color);
    }

    private static string Data(int wins) =>
        """{"result":{"PlayerStats":[{"StatisticName":"Win","Value":""" + wins.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + ""","Version":0}],"PlayerData":{"BadgeID":1}}}""";

    private static List<HallOfFameEntry> ShownRows(MenuHarness menu) =>
        [.. menu.Host.Find(Holder).Children.Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.GetComponent<HallOfFameEntry>()!)];
}
