/*
 * Maps function names to handler methods on the match, shop and player objects. The table is
 * filled once in the constructor, and Find only looks a handler up; the caller invokes it with a
 * FunctionCall.
 */
using Tessara.Contracts;

namespace Tessara.Server.Functions;

/// <summary>The cloud functions by name.</summary>
internal sealed class CloudFunctions
{
    private readonly Dictionary<string, Func<FunctionCall, Task<FunctionOutcome>>> byName;

    public CloudFunctions(MatchFunctions match, ShopFunctions shop, PlayerFunctions player)
    {
        // Names match by exact case, so "buybadge" would not find "BuyBadge". The indexer form
        // lets a later entry replace an earlier one with the same text instead of throwing, so the
        // name constants must differ.
        byName = new(StringComparer.Ordinal)
        {
            [FunctionNames.WinMatchProcess] = match.WinAsync,
            [FunctionNames.LoseMatchProcess] = match.LoseAsync,
            [FunctionNames.SurrenderMatch] = match.SurrenderAsync,
            [FunctionNames.EscapePunishment] = match.EscapePunishmentAsync,
            [FunctionNames.SaveRoom] = match.SaveRoomAsync,
            [FunctionNames.TimeSinceLastMoveInSeconds] = match.TimeSinceLastMoveAsync,
            [FunctionNames.ClearLastLeave] = match.ClearLastLeaveAsync,
            [FunctionNames.BuyBadge] = shop.BuyBadgeAsync,
            [FunctionNames.BuyColor] = shop.BuyColorAsync,
            [FunctionNames.GetPlayerUnlockedData] = shop.GetUnlockedAsync,
            [FunctionNames.ResetStatistics] = player.ResetStatisticsAsync,
            [FunctionNames.RegisterBadgeId] = player.RegisterBadgeAsync,
            [FunctionNames.RegisterColorId] = player.RegisterColorAsync,
            [FunctionNames.GetPlayerDataToLeaderBoard] = player.GetPlayerDataAsync,
            [FunctionNames.SendErrorEvent] = player.SendErrorEventAsync,
        };
    }

    /// <summary>
    /// An unknown name gives null, which the caller must check before invoking; a null name throws.
    /// </summary>
    public Func<FunctionCall, Task<FunctionOutcome>>? Find(string name) => byName.GetValueOrDefault(name);
}
