using Tessara.Contracts;
using Tessara.Server.Api;
using Tessara.Server.Game;
using Tessara.Server.Storage;

namespace Tessara.Server.Functions;

/// <summary>
/// The current match of an account: opened by "SaveRoom", settled exactly once by a win, a loss, a surrender or
/// an applied escape penalty. Every settled match counts in "AllMatches" and in "Win" or "Loose".
/// </summary>
internal sealed class MatchFunctions(FunctionRunner runner, MatchStore matches, StatisticsStore statistics,
    GameCatalog catalog)
{
    // The match end reasons a result may name; an escape and a surrender pay the loser nothing.
    private const int PlayerEscaped = 1;
    private const int PlayerSurrender = 5;

    private static readonly ApiFailure MatchNotOpen = new(StatusCodes.Status409Conflict, ErrorCodes.MatchNotOpen,
        "There is no open match to settle: it was settled already or never saved.");

    private static readonly ApiFailure InvalidWinType = ApiFailure.InvalidArguments("WinType must be 1 to 5.");

    private GameValues Values => catalog.Values;

    public async Task<FunctionOutcome> WinAsync(FunctionCall call)
    {
        if (!call.TryRead<MatchResultArgs>(out var args, out var failure))
            return failure!;
        if (args.WinType is < PlayerEscaped or > PlayerSurrender)
            return InvalidWinType;
        var reward = new MatchReward(Values.WinHonor, Values.WinGold);
        var settled = await SettleAsync(call, "win", StatisticNames.Win, reward).ConfigureAwait(false);
        return settled ? FunctionOutcome.Ok(new MatchRewardResult(reward)) : MatchNotOpen;
    }

    public async Task<FunctionOutcome> LoseAsync(FunctionCall call)
    {
        if (!call.TryRead<MatchResultArgs>(out var args, out var failure))
            return failure!;
        if (args.WinType is < PlayerEscaped or > PlayerSurrender)
            return InvalidWinType;
        var reward = args.WinType is PlayerEscaped or PlayerSurrender
            ? new MatchReward(0, 0)
            : new MatchReward(Values.LossHonor, Values.LossGold);
        var settled = await SettleAsync(call, "loss", StatisticNames.Loose, reward).ConfigureAwait(false);
        return settled ? FunctionOutcome.Ok(new MatchRewardResult(reward)) : MatchNotOpen;
    }

    public async Task<FunctionOutcome> SurrenderAsync(FunctionCall call)
    {
        var settled = await SettleAsync(call, "surrender", StatisticNames.Loose, new MatchReward(0, 0)).ConfigureAwait(false);
        return settled ? FunctionOutcome.Ok(new EmptyResult()) : MatchNotOpen;
    }

    /// <summary>
    /// Applies the penalty only to an open match whose last move is older than the escape time; otherwise it
    /// changes nothing and answers 0.
    /// </summary>
    public async Task<FunctionOutcome> EscapePunishmentAsync(FunctionCall call)
    {
        var penalty = Values.EscapePenaltyHonor;
        var applied = await runner.WriteAsync(call, async session =>
        {
            if (!await matches.TrySettleAsync(session, call.AccountId, "escape",
                    TimeSpan.FromSeconds(Values.EscapeAfterSeconds)).ConfigureAwait(false))
            {
                return false;
            }
            await statistics.IncrementAsync(session, call.AccountId, StatisticNames.Loose, StatisticNames.AllMatches)
                .ConfigureAwait(false);
            await AccountStore.AddBalancesAsync(session, call.AccountId, -penalty, 0).ConfigureAwait(false);
            return true;
        }).ConfigureAwait(false);
        return FunctionOutcome.Ok(new EscapePunishmentResult(applied ? penalty : 0));
    }

    public async Task<FunctionOutcome> SaveRoomAsync(FunctionCall call)
    {
        if (!call.TryRead<SaveRoomArgs>(out var args, out var failure))
            return failure!;
        if (!Validation.IsRoomName(args.Room))
            return ApiFailure.InvalidArguments($"room must be 1 to {Validation.RoomMaxLength} printable characters.");
        await runner.WriteAsync(call, session => matches.SaveRoomAsync(session, call.AccountId, args.Room!)).ConfigureAwait(false);
        return FunctionOutcome.Ok(new EmptyResult());
    }

    public async Task<FunctionOutcome> TimeSinceLastMoveAsync(FunctionCall call)
    {
        var last = await runner.ReadAsync(call, session => matches.GetLastMoveAsync(session, call.AccountId)).ConfigureAwait(false);
        return FunctionOutcome.Ok(new TimeSinceLastMoveResult(last.SecondsSinceLastMove, last.Room));
    }

    public async Task<FunctionOutcome> ClearLastLeaveAsync(FunctionCall call)
    {
        await runner.WriteAsync(call, session => matches.ClearLastLeaveAsync(session, call.AccountId)).ConfigureAwait(false);
        return FunctionOutcome.Ok(new EmptyResult());
    }

    private Task<bool> SettleAsync(FunctionCall call, string outcome, string statistic, MatchReward reward) =>
        runner.WriteAsync(call, async session =>
        {
            if (!await matches.TrySettleAsync(session, call.AccountId, outcome).ConfigureAwait(false))
                return false;
            await statistics.IncrementAsync(session, call.AccountId, statistic, StatisticNames.AllMatches).ConfigureAwait(false);
            if (reward.HonorPoints != 0 || reward.GoldPoints != 0)
                await AccountStore.AddBalancesAsync(session, call.AccountId, reward.HonorPoints, reward.GoldPoints).ConfigureAwait(false);
            return true;
        });
}
