/*
 * Calls the game's two adapter singletons, MatchResultRequests and MatchBackend, and checks what
 * arrives at the fake backend and what comes back to their callbacks. The constructor logs in
 * before every test, so the log-in is always the first recorded route. Calls without an automatic
 * reply stay held until a test takes them.
 */
using Tessara.Game.Backend;
using Tessara.Game.GameUi;

namespace Tessara.Game.Tests.Backend;

/// <summary>The result panel's and the match engine's calls reach the backend through the facade.</summary>
public sealed class AdapterTests : IDisposable
{
    private readonly BackendHarness harness = new();

    public AdapterTests() => harness.LogIn();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void The_result_panel_gets_the_functions_result_as_text_and_the_services_message_on_failure()
    {
        // Set after the log-in, so only the match calls meet it: the win succeeds and any other
        // route is refused with a 409.
        harness.Fake.AutoReply = call => call.Route == "functions/WinMatchProcess"
            ? new FakeReply(200, """{"result":{"reward":{"HonorPoints":10,"GoldPoints":3}}}""")
            : new FakeReply(409, """{"error":"MatchNotOpen","errorMessage":"No match is open."}""");
        string? won = null;
        string? lostFailure = null;

        MatchResultRequests.Instance.WinMatchRequest(WinType.scoreGained, (result, _) => won = result, _ => { });
        MatchResultRequests.Instance.LoseMatchRequest(WinType.playerTimeUp, (_, _) => { }, message => lostFailure = message);
        harness.PumpUntil(() => won is not null && lostFailure is not null, "both answers");

        Assert.True(MatchReward.TryRead(won, out var reward));
        Assert.Equal(new MatchReward(10, 3), reward);
        Assert.Equal("No match is open.", lostFailure);
    }

    /// <summary>
    /// Codes beyond 16 bits wrap around: 70000 - 65536 = 4464.
    /// </summary>
    [Theory]
    [InlineData(-10, -10)]
    [InlineData(32757, 32757)]
    [InlineData(70000, 4464)]
    public void Error_codes_are_sent_as_16_bit_numbers(int code, short sent)
    {
        MatchResultRequests.Instance.SendError(code, "m");
        harness.PumpUntilHeld();

        Assert.Equal($$"""{"args":{"ErrorCode":{{sent}},"ErrorMessage":"m"},"generateServerEvent":true}""", harness.Fake.TakeHeld().Body);
    }

    [Fact]
    public void The_match_engine_records_the_room_and_clears_the_last_leave()
    {
        MatchBackend.Instance.TogglePlayerGameStateRequest("Room 7");
        harness.PumpUntilHeld();
        MatchBackend.Instance.ClearLastLeaveRequest();
        // The first call is still held unanswered, so the count to wait for is two.
        harness.PumpUntilHeld(2);

        Assert.Equal(["functions/SaveRoom", "functions/ClearLastLeave"], harness.Fake.Routes.Skip(1));
    }
}
