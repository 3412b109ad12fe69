/*
 * Takes one new player through a whole session with BackendController talking to a running server:
 * log-in, name, inventory, shop, a match, the leaderboard, and a second log-in. The steps share
 * one account and build on each other, so their order matters; the name registered early and the
 * single win are what the leaderboard must show later. harness.Call starts a request and returns
 * what its success callback received, with callbacks of two arguments folded into a tuple. Calls
 * without callbacks are followed through the log instead.
 */
using Shop;
using Tessara.Engine.Logging;
using Tessara.Game.Backend;
using Tessara.Game.GameUi;
using Tessara.Game.Profile;
using Tessara.Server;

namespace Tessara.Game.Tests.Backend;

/// <summary>The facade against the real server, started in this process on a loopback port with its own SQLite folder.</summary>
public sealed class ServerEndToEndTests
{
    [Fact]
    public async Task A_new_player_logs_in_reads_the_profile_data_plays_a_match_and_finds_the_result_on_the_leaderboard()
    {
        // A new folder for each run gives the server no earlier accounts, which the check for a
        // newly created one relies on.
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tessara-client-tests", Guid.NewGuid().ToString("N"));
        // The server and harness are declared inside the try, so they are disposed before the
        // finally block deletes the folder the server works in.
        try
        {
            // Port 0 lets the system pick a free port, so the address has to be read back from
            // server.Url.
            await using var server = await TessaraServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataDirectory = dataDirectory });
            using var harness = new BackendHarness(serverUrl: server.Url);
            // The log-in id is made of this device id and the instance name below; both stay the
            // same until the end, so the second log-in finds the same account.
            harness.Device.DeviceUniqueId = Guid.NewGuid().ToString("D");
            BackendController.DebugInstanceName = "two";
            // Attached before any request, because the room and error reports below show their
            // outcome only in the log.
            using var log = MemoryLogSink.Attach();

            // Queued before the log-in, the statistics wait for it.
            StatisticsResult? statistics = null;
            LoginResult? login = null;
            BackendController.GetStatisticsRequestEnqueue(s => statistics = s, e => throw new InvalidOperationException(e?.GenerateErrorReport()));
            BackendController.LoginRequestEnqueue(l => login = l, e => throw new InvalidOperationException(e?.GenerateErrorReport()));
            // Waiting for the statistics is enough: they can't go out before the log-in has
            // succeeded, so login is set by then.
            harness.PumpUntil(() => statistics is not null, "the log-in and the statistics");
            Assert.True(login!.NewlyCreated);
            Assert.All(statistics!.Statistics, s => Assert.Equal(0, s.Value));

            var name = "Tester" + Random.Shared.Next(10_000, 99_999);
            Assert.Equal(name, harness.Call<DisplayNameResult>((s, f) => BackendController.RegisterDisplayNameRequestEnqueue(name, s, f), "the name").DisplayName);
            var inventory = harness.Call<InventoryResult>(BackendController.GetUserInventoryRequestEnqueue, "the inventory");
            Assert.Equal((1, 1), (inventory.VirtualCurrency["GO"], inventory.VirtualCurrency["RP"]));
            var unlocked = harness.Call<List<List<int>>>(BackendController.GetPlayerDataRequestEnqueue, "the unlocked items");
            Assert.Equal([[1], [1, 2, 3]], unlocked);
            var version = harness.Call<IReadOnlyDictionary<string, string>>(BackendController.GetCurrentGameVersionTitleDataRequestEnqueue, "the version");
            Assert.False(string.IsNullOrEmpty(version["CURRENT_GAME_VERSION"]));
            Assert.NotEmpty(harness.Call<IReadOnlyDictionary<string, string>>(BackendController.GetEULATitleDataRequestEnqueue, "the licence")["EULA"]);
            Assert.NotEmpty(harness.Call<IReadOnlyList<TitleNewsItem>>(BackendController.GetNewsRequestEnqueue, "the news"));
            // The price of zero is wrong for this badge. The refusal comes through the success
            // callback as false; the failure callback isn't used for it.
            var bought = harness.Call<(bool, ItemType)>((s, f) => BackendController.BuyInternalItemRequest(ItemType.Badge, 0, 0, 2, (b, t) => s((b, t)), f), "a purchase at a wrong price");
            Assert.Equal((false, ItemType.Badge), bought);

            // A match the server referees: the player's room starts it, then the opponent surrenders.
            var realtimeToken = harness.Call<string>((s, f) => BackendController.GetMultiplayerAuthenticationTokenRequest("tessara-realtime", s, f), "the real-time token for the match");
            await using var match = await Online.RefereedMatchStart.BeginAsync(server.Url, login.AccountId, realtimeToken, "e2e");
            // Offers no callback, so the log tells when the server has recorded the room.
            BackendController.TogglePlayerGameStateRequest(match.RoomName);
            // Waits for success or an error, so a failed call ends the wait at once; the later
            // check for the success line then decides.
            harness.PumpUntil(() => log.Contains(LogLevel.Info, "TogglePlayerInGameState success") || log.Contains(LogLevel.Error, "TogglePlayerInGameState"), "the match record");
            var (seconds, room) = harness.Call<(float, string)>((s, f) => BackendController.GetTimeSinceLastMoveInSecondsRequest((t, r) => s((t, r)), f), "the time since the last move");
            Assert.Equal(match.RoomName, room);
            Assert.True(log.Contains(LogLevel.Info, "TogglePlayerInGameState success"), match.RoomName);
            Assert.InRange(seconds, 0, StorageDataManager.OfflineTimeInGameInSeconds);
            // Must come before the win is claimed, since the server referees the match and the win
            // is reported as a surrender by the opponent.
            await match.OpponentSurrendersAsync();
            var (result, winType) = harness.Call<(MatchResult, WinType)>((s, f) => BackendController.WinMatchRequest(WinType.playerSurrender, (r, w) => s((r, w)), f), "the win");
            Assert.Equal((new MatchReward(10, 3), WinType.playerSurrender), (result.Reward, winType));

            var rows = harness.Call<LeaderboardResult>((s, f) => BackendController.GetLeaderBoardsAroundPlayerRequestEnqueue(
                new LeaderboardAroundPlayerRequest(BackendDownloadContentHelper.WinsStatisticStaticText, login.AccountId, 10), s, f), "the leaderboard");
            // The account is new and has won once, so its one row must carry the registered name
            // and the value 1.
            var own = Assert.Single(rows.Entries, e => e.AccountId == login.AccountId);
            Assert.Equal((name, 1), (own.DisplayName, own.Value));
            var (row, data) = harness.Call<(LeaderboardEntry, BackendDownloadContentHelper.AllData)>((s, f) =>
                BackendController.DownloadPlayerHallOfFameDataRequest(own, (e, d) => s((e, d)), f), "the row's data");
            // The callback hands back the very entry that was passed in, not an equal one.
            Assert.Same(own, row);
            Assert.Equal(1, data.PlayerData.BadgeID);
            Assert.Equal(1, Assert.Single(data.PlayerStats, s => s.StatisticName == BackendDownloadContentHelper.WinsStatisticStaticText).Value);

            Assert.NotEmpty(harness.Call<string>((s, f) => BackendController.GetMultiplayerAuthenticationTokenRequest("tessara-realtime", s, f), "the real-time token"));
            // Has no callbacks either, so the log line is the sign that the report arrived.
            BackendController.SendError(-10, "End-to-end report");
            harness.PumpUntil(() => log.Contains(LogLevel.Info, "Send error successful"), "the error report");

            // The same device and instance come back to the same account.
            var again = harness.Call<LoginResult>(BackendController.LoginRequest, "the second log-in");
            Assert.Equal((login.AccountId, false), (again.AccountId, again.NewlyCreated));
        }
        finally
        {
            // If the start fails before the folder exists, deleting it would throw and hide the
            // first error.
            if (Directory.Exists(dataDirectory))
                Directory.Delete(dataDirectory, recursive: true);
        }
    }
}
