namespace Tessara.Contracts;

/// <summary>The server functions, with the arguments and result each takes and gives.</summary>
public static class FunctionNames
{
    public const string WinMatchProcess = "WinMatchProcess";             // MatchResultArgs -> MatchRewardResult
    public const string LoseMatchProcess = "LoseMatchProcess";           // MatchResultArgs -> MatchRewardResult
    public const string EscapePunishment = "EscapePunishment";           // none -> EscapePunishmentResult
    public const string SaveRoom = "SaveRoom";                           // SaveRoomArgs -> {}
    public const string TimeSinceLastMoveInSeconds = "TimeSinceLastMoveInSeconds"; // none -> TimeSinceLastMoveResult
    public const string ClearLastLeave = "ClearLastLeave";               // none -> {}
    public const string SurrenderMatch = "SurrenderMatch";               // none -> {}
    public const string ResetStatistics = "ResetStatistics";             // none -> {}
    public const string BuyBadge = "BuyBadge";                           // BuyItemArgs -> BuyItemResult
    public const string BuyColor = "BuyColor";                           // BuyItemArgs -> BuyItemResult
    public const string GetPlayerUnlockedData = "GetPlayerUnlockedData"; // none -> UnlockedDataResult
    public const string RegisterBadgeId = "RegisterBadgeID";             // RegisterBadgeArgs -> {}
    public const string RegisterColorId = "RegisterColorID";             // RegisterColorArgs -> {}
    public const string GetPlayerDataToLeaderBoard = "GetPlayerDataToLeaderBoard"; // PlayerDataArgs -> PlayerDataResult
    public const string SendErrorEvent = "SendErrorEvent";               // SendErrorEventArgs -> {}
}
