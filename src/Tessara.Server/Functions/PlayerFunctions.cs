/*
 * Handles a player's calls that touch profile data: clearing statistics, choosing the badge or
 * colour on show, looking up another account and storing a client error. Each method that takes
 * arguments reads them first and returns the failure before any storage work. Storage work then
 * goes through the runner, which opens the session and, when the call asks for a server event,
 * records it in the same transaction. Refusals are returned as ApiFailure values, which
 * FunctionOutcome converts implicitly.
 */
using Tessara.Contracts;
using Tessara.Server.Api;
using Tessara.Server.Security;
using Tessara.Server.Storage;

namespace Tessara.Server.Functions;

/// <summary>Statistics reset, another player's leaderboard data, the shown badge and error reports.</summary>
internal sealed class PlayerFunctions(FunctionRunner runner, StatisticsStore statistics, ItemStore items, EventStore events)
{
    private static readonly ApiFailure ItemNotOwned = new(StatusCodes.Status409Conflict, ErrorCodes.ItemNotOwned,
        "Only a badge the account owns can be shown.");

    private static readonly ApiFailure ColorNotOwned = new(StatusCodes.Status409Conflict, ErrorCodes.ItemNotOwned,
        "Only a colour the account owns can be shown.");

    public async Task<FunctionOutcome> ResetStatisticsAsync(FunctionCall call)
    {
        await runner.WriteAsync(call, session => statistics.ResetAsync(session, call.AccountId)).ConfigureAwait(false);
        return FunctionOutcome.Ok(new EmptyResult());
    }

    public async Task<FunctionOutcome> RegisterBadgeAsync(FunctionCall call)
    {
        if (!call.TryRead<RegisterBadgeArgs>(out var args, out var failure))
            return failure!;
        // The store's boolean decides the answer: false becomes the 409 ItemNotOwned failure, not
        // an exception.
        var shown = await runner.WriteAsync(call, session => items.TrySetShownBadgeAsync(session, call.AccountId, args.BadgeId))
            .ConfigureAwait(false);
        return shown ? FunctionOutcome.Ok(new EmptyResult()) : ItemNotOwned;
    }

    public async Task<FunctionOutcome> RegisterColorAsync(FunctionCall call)
    {
        if (!call.TryRead<RegisterColorArgs>(out var args, out var failure))
            return failure!;
        var shown = await runner.WriteAsync(call, session => items.TrySetShownColorAsync(session, call.AccountId, args.ColorId))
            .ConfigureAwait(false);
        return shown ? FunctionOutcome.Ok(new EmptyResult()) : ColorNotOwned;
    }

    /// <summary>
    /// The account looked up comes from the arguments, not from the caller, so a player can ask
    /// about somebody else.
    /// </summary>
    public async Task<FunctionOutcome> GetPlayerDataAsync(FunctionCall call)
    {
        if (!call.TryRead<PlayerDataArgs>(out var args, out var failure))
            return failure!;
        // A malformed id gets the same answer as an unknown account, without opening a session.
        if (!TokenService.IsAccountId(args.AccountId))
            return ApiFailure.AccountNotFound;
        var accountId = args.AccountId!;
        // All three lookups share one session. If the call asks for a server event, the runner
        // turns this read into a write.
        var data = await runner.ReadAsync(call, async session =>
        {
            var badge = await items.GetShownBadgeAsync(session, accountId).ConfigureAwait(false);
            // A null badge is the sign that the account does not exist; the lambda then returns
            // null, skips the other lookups, and the call ends in AccountNotFound.
            if (badge is null)
                return null;
            var color = await items.GetShownColorAsync(session, accountId).ConfigureAwait(false);
            var values = await statistics.GetAsync(session, accountId).ConfigureAwait(false);
            return new PlayerDataResult(
                [.. values.Select(v => new PlayerStat(v.StatisticName, v.Value, v.Version))],
                new PlayerBadge(badge.Value, color));
        }).ConfigureAwait(false);
        return data is null ? ApiFailure.AccountNotFound : FunctionOutcome.Ok(data);
    }

    public async Task<FunctionOutcome> SendErrorEventAsync(FunctionCall call)
    {
        if (!call.TryRead<SendErrorEventArgs>(out var args, out var failure))
            return failure!;
        // A missing message is stored as empty text, and a long one is capped before the write, so
        // the client does not decide the row's size.
        var message = Validation.Cap(args.ErrorMessage ?? "", BackendDefaults.ErrorMessageMaxLength);
        await runner.WriteAsync(call, session => events.AddErrorEventAsync(session, call.AccountId, args.ErrorCode, message))
            .ConfigureAwait(false);
        return FunctionOutcome.Ok(new EmptyResult());
    }
}
