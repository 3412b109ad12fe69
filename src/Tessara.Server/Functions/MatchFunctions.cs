using Tessara.Contracts;
using Tessara.Server.Api;
using Tessara.Server.Game;
using Tessara.Server.Storage;

namespace Tessara.Server.Functions;

/// <summary>
/// The game's match calls, answered from what the real-time service's referee decided: only a match the referee
/// saw start and end is ever settled, counted and paid, by the referee's ledger. "WinMatchProcess" and
/// "LoseMatchProcess" hand the caller what that settlement paid, once, and pay nothing themselves; "SaveRoom" is
/// accepted for the room whose match the referee opened for the caller; "EscapePunishment" reports the escape the
/// referee recorded, once.
/// </summary>
internal sealed class MatchFunctions(FunctionRunner runner, MatchStore matches, GameCatalog catalog)
{
    // The match end reasons a result may name.
    private const int PlayerEscaped = 1;
    private const int PlayerSurrender = 5;

    /// <summary>How long a device's report waits for the referee's settlement, which is written beside the room.</summary>
    public static readonly TimeSpan SettlementWait = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan PollPeriod = TimeSpan.FromMilliseconds(50);

    private static readonly string[] WinOutcomes = [RefereedMatchStore.Win];
    private static readonly string[] LossOutcomes = [RefereedMatchStore.Loss, RefereedMatchStore.Surrender, RefereedMatchStore.Escape];
    private static readonly string[] EscapeOutcomes = [RefereedMatchStore.Escape];

    private static readonly ApiFailure MatchNotOpen = new(StatusCodes.Status409Conflict, ErrorCodes.MatchNotOpen,
        "There is no match of yours with that result to report: it was reported already, not ended, or never played.");

    private static readonly ApiFailure NotYourRoom = new(StatusCodes.Status409Conflict, ErrorCodes.MatchNotOpen,
        "The real-time service runs no match of yours in that room.");

    private static readonly ApiFailure InvalidWinType = ApiFailure.InvalidArguments("WinType must be 1 to 5.");

    private GameValues Values => catalog.Values;

    public Task<FunctionOutcome> WinAsync(FunctionCall call) => ReportAsync(call, WinOutcomes);

    public Task<FunctionOutcome> LoseAsync(FunctionCall call) => ReportAsync(call, LossOutcomes);

    /// <summary>A surrender travels through the room, where the referee sees it; this call settles nothing.</summary>
    public Task<FunctionOutcome> SurrenderAsync(FunctionCall call)
    {
        _ = call;
        return Task.FromResult<FunctionOutcome>(MatchNotOpen);
    }

    /// <summary>
    /// Reports the penalty of the escape the referee recorded for the caller, once; 0 otherwise. A match left open
    /// by a service that stopped (no referee will end it) is closed here, unpaid, once it is idle past the escape time.
    /// </summary>
    public async Task<FunctionOutcome> EscapePunishmentAsync(FunctionCall call)
    {
        var penalty = await runner.WriteAsync(call, async session =>
        {
            if (await RefereedMatchStore.ClaimAsync(session, call.AccountId, EscapeOutcomes).ConfigureAwait(false) is { } escape)
                return -escape.HonorPaid;
            await matches.TrySettleAsync(session, call.AccountId, "abandoned", AbandonedAfter).ConfigureAwait(false);
            return 0L;
        }).ConfigureAwait(false);
        return FunctionOutcome.Ok(new EscapePunishmentResult((int)penalty));
    }

    /// <summary>Longer than any seat is kept, so a match a living referee still runs is never taken as abandoned.</summary>
    private TimeSpan AbandonedAfter => TimeSpan.FromSeconds(Values.EscapeAfterSeconds) + TimeSpan.FromDays(1);

    public async Task<FunctionOutcome> SaveRoomAsync(FunctionCall call)
    {
        if (!call.TryRead<SaveRoomArgs>(out var args, out var failure))
            return failure!;
        if (!Validation.IsRoomName(args.Room))
            return ApiFailure.InvalidArguments($"room must be 1 to {Validation.RoomMaxLength} printable characters.");
        var held = await WaitAsync(async () =>
        {
            var state = await runner.ReadAsync(call, session => RefereedMatchStore.StateAsync(session, call.AccountId)).ConfigureAwait(false);
            return state is { Refereed: true, Open: true } && state.Room == args.Room ? true : (bool?)null;
        }).ConfigureAwait(false);
        return held is true ? FunctionOutcome.Ok(new EmptyResult()) : NotYourRoom;
    }

    public async Task<FunctionOutcome> TimeSinceLastMoveAsync(FunctionCall call)
    {
        var last = await runner.ReadAsync(call, session => matches.GetLastMoveAsync(session, call.AccountId, TimeSpan.FromSeconds(Values.EscapeAfterSeconds))).ConfigureAwait(false);
        return FunctionOutcome.Ok(new TimeSinceLastMoveResult(last.SecondsSinceLastMove, last.Room));
    }

    public async Task<FunctionOutcome> ClearLastLeaveAsync(FunctionCall call)
    {
        await runner.WriteAsync(call, session => matches.ClearLastLeaveAsync(session, call.AccountId)).ConfigureAwait(false);
        return FunctionOutcome.Ok(new EmptyResult());
    }

    /// <summary>Hands the caller the referee's settlement with one of <paramref name="outcomes"/>, waiting briefly for it.</summary>
    private async Task<FunctionOutcome> ReportAsync(FunctionCall call, string[] outcomes)
    {
        if (!call.TryRead<MatchResultArgs>(out var args, out var failure))
            return failure!;
        if (args.WinType is < PlayerEscaped or > PlayerSurrender)
            return InvalidWinType;
        var settlement = await WaitAsync(async () =>
        {
            var state = await runner.ReadAsync(call, session => RefereedMatchStore.StateAsync(session, call.AccountId)).ConfigureAwait(false);
            if (!state.Refereed)
                return new Claim(null);
            if (state.Open)
                return null;
            return new Claim(await runner.WriteAsync(call, session => RefereedMatchStore.ClaimAsync(session, call.AccountId, outcomes)).ConfigureAwait(false));
        }).ConfigureAwait(false);
        if (settlement?.Settlement is not { } paid)
            return MatchNotOpen;
        // A penalty is the escape's; the result panel shows what was gained, which is nothing.
        return FunctionOutcome.Ok(new MatchRewardResult(new MatchReward((int)Math.Max(0, paid.HonorPaid), (int)Math.Max(0, paid.GoldPaid))));
    }

    /// <summary>Asks until <paramref name="attempt"/> gives an answer or the settlement wait is over; null then.</summary>
    private static async Task<T?> WaitAsync<T>(Func<Task<T?>> attempt)
    {
        var until = DateTime.UtcNow + SettlementWait;
        while (true)
        {
            if (await attempt().ConfigureAwait(false) is { } answer)
                return answer;
            if (DateTime.UtcNow >= until)
                return default;
            await Task.Delay(PollPeriod).ConfigureAwait(false);
        }
    }

    private sealed record Claim(SeatSettlement? Settlement);
}
