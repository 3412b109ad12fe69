/*
 * Checks which text the lobby shows for a failed join or a lost connection, and whether it sends
 * an error report to the backend. Two tables feed two theories with a code, the expected text and
 * whether a report is due. Each test gets a menu from StartedMenu, opens the lobby with ShowLobby,
 * calls OnJoinRoomFailed or OnDisconnected itself, and reads the pages and the routes the fake
 * backend recorded. ServerTimeout has a test of its own, because it leads to a new connection and
 * not to a page.
 */
using LanguageChangerH;
using MyNetworkConnection;
using Tessara.Game.Menu;
using Tessara.Game.Profile;
using Tessara.Game.Tests.Menu;
using Tessara.Realtime.Wire;
using static Tessara.Game.Tests.Menu.MenuHarness;

namespace Tessara.Game.Tests.Online;

/// <summary>
/// Every join failure code and every cause of a lost connection, as the lobby of the real menu scene turns them
/// into pages and reports. A real server gives only a few of them on demand (those are played against it in
/// <see cref="LobbyServerTests"/>), so here the client's callbacks are told directly, with a fake backend that
/// records the error reports.
/// </summary>
public sealed class LobbyFailurePageTests
{
    /// <summary>
    /// StartedMenu prepares the answer to this route, and the tests look for it among the recorded
    /// calls to tell whether a report was sent.
    /// </summary>
    private const string ErrorReport = "functions/SendErrorEvent";

    /// <summary>
    /// Several codes share a text, and the text alone does not decide the report:
    /// MaxConcurrentUsersReached and CustomAuthenticationFailed read the same, but only the second
    /// is reported. The bare 1234 ends with the same text and report as RefusedByRules.
    /// </summary>
    public static TheoryData<int, STRINGID, bool> JoinFailures => new()
    {
        { ResultCode.GameFull, STRINGID.On_Join_Room_Failed_Game_Full, false },
        { ResultCode.GameClosed, STRINGID.On_Join_Room_Failed_Game_Full, false },
        { ResultCode.SlotError, STRINGID.On_Join_Room_Failed_Game_Full, false },
        { ResultCode.GameDoesNotExist, STRINGID.On_Join_Room_Failed_GameDoesNotExist, false },
        { ResultCode.ServerFull, STRINGID.On_Join_Room_Failed_ServerFull, false },
        { ResultCode.MaxConcurrentUsersReached, STRINGID.On_Join_Room_Failed_MaxCcuReached, false },
        { ResultCode.CustomAuthenticationFailed, STRINGID.On_Join_Room_Failed_MaxCcuReached, true },
        { ResultCode.RefusedByRules, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true },
        { 1234, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true },
    };

    [Theory]
    [MemberData(nameof(JoinFailures))]
    public void A_failed_join_shows_its_text_on_the_text_page_and_reports_only_what_is_ours(int code, STRINGID text, bool reported)
    {
        using var menu = StartedMenu();
        var lobby = ShowLobby(menu);
        // Both flags start at the opposite of what is asserted at the end, so the test passes only
        // if OnJoinRoomFailed itself changes them.
        StorageDataManager.Rejoin = true;
        lobby.connection!.Client.AutomaticallySyncScene = false;

        lobby.OnJoinRoomFailed(code, "refused");
        menu.PumpUntilIdle();

        Assert.Equal(LanguageChanger.TextRequest(text), menu.Host.Find<Tessara.Engine.Text.Label>(TextLabel).Text);
        Assert.False(menu.IsShown(MenuHarness.Lobby));
        // Comparing with the expected flag checks both ways: a due report must be there, and one
        // that is not due must be missing.
        Assert.Equal(reported, menu.Routes.Contains(ErrorReport));
        // The failed join was a return to a match: that return is over.
        Assert.False(StorageDataManager.Rejoin);
        Assert.True(lobby.connection.Client.AutomaticallySyncScene);
    }

    /// <summary>
    /// As with the joins, MaxCcuReached and CustomAuthenticationFailed share a text and differ in
    /// the report. The causes from None down all end in the general text and are reported.
    /// </summary>
    public static TheoryData<DisconnectCause, STRINGID, bool> Disconnections => new()
    {
        { DisconnectCause.ExceptionOnConnect, STRINGID.Check_Internet_Connection, false },
        { DisconnectCause.ClientTimeout, STRINGID.On_Disconnected_Client_Timeout, false },
        { DisconnectCause.DisconnectByServerLogic, STRINGID.Disconnected_From_Server_Info, false },
        { DisconnectCause.DisconnectByClientLogic, STRINGID.Disconnected_From_Server_Info, false },
        { DisconnectCause.CustomAuthenticationFailed, STRINGID.On_Join_Room_Failed_MaxCcuReached, true },
        { DisconnectCause.MaxCcuReached, STRINGID.On_Join_Room_Failed_MaxCcuReached, false },
        { DisconnectCause.None, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true },
        { DisconnectCause.Exception, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true },
        { DisconnectCause.DisconnectByServerReasonUnknown, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true },
        { DisconnectCause.InvalidAuthentication, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true },
        { DisconnectCause.AuthenticationTicketExpired, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true },
        { DisconnectCause.InvalidRegion, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true },
        { DisconnectCause.OperationNotAllowedInCurrentState, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true },
    };

    [Theory]
    [MemberData(nameof(Disconnections))]
    public void A_lost_connection_ends_on_the_failure_page_with_its_text_and_every_page_of_online_play_hidden(DisconnectCause cause, STRINGID text, bool reported)
    {
        using var menu = StartedMenu();
        var lobby = ShowLobby(menu);
        // The room browser is switched on first, so that finding it inactive later shows that
        // OnDisconnected closed it.
        lobby.serverListController!.Owner.SetActive(true);

        lobby.OnDisconnected(cause);
        menu.PumpUntilIdle();

        Assert.True(menu.IsShown(Failure));
        Assert.Equal(LanguageChanger.TextRequest(text), menu.Host.Find<Tessara.Engine.Text.Label>(FailureBox + "/Failure Informations").Text);
        Assert.True(menu.IsShown(CardPath));
        Assert.False(menu.IsShown(MenuHarness.Lobby));
        Assert.False(lobby.serverListController.Owner.ActiveSelf);
        Assert.False(lobby.connectionLoadingManager!.Owner.ActiveSelf);
        var report = menu.Fake.Received.Where(c => c.Route == ErrorReport).ToList();
        Assert.Equal(reported, report.Count == 1);
        // The body is looked at only when a report is due, as the list has no first element
        // otherwise. It must contain the cause's number, not its name.
        if (reported)
            Assert.Contains($"{(int)cause}", report[0].Body, StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_time_out_connects_again_without_a_page()
    {
        using var menu = StartedMenu();
        var lobby = ShowLobby(menu);

        // Nothing is pumped after this call: the assertions look at the state it leaves at once,
        // with the overlay up and the client already out of Disconnected.
        lobby.OnDisconnected(DisconnectCause.ServerTimeout);

        Assert.False(menu.IsShown(Failure));
        Assert.True(menu.IsShown(Overlay));
        // The fake backend issued a token, so the client is on its way to the (absent) service again.
        Assert.NotEqual(Tessara.Realtime.Client.ClientState.Disconnected, lobby.connection!.Client.State);
    }

    /// <summary>
    /// The report's answer is set before the menu starts. Waiting for the auth values matters for
    /// the time-out test, whose new connection needs the token.
    /// </summary>
    private static MenuHarness StartedMenu()
    {
        var menu = new MenuHarness();
        menu.Answer(ErrorReport, """{"result":{}}""");
        menu.PumpUntilStarted();
        menu.PumpUntil(() => MultiplayerClientSettings.HasAuthValues, "the real-time token");
        return menu;
    }

    /// <summary>
    /// Opens the lobby by switching its objects on, without pressing buttons. The lobby is
    /// therefore really on show before a callback runs, and the later checks that it is hidden mean
    /// something.
    /// </summary>
    private static MultiplayerLobbyManager ShowLobby(MenuHarness menu)
    {
        var lobby = menu.Book.MultiplayerManager!;
        menu.Book.MainMenuPanel!.SetActive(false);
        lobby.Owner.SetActive(true);
        lobby.multiplayerLobbyPanel!.SetActive(true);
        return lobby;
    }
}
