using LanguageChangerH;
using Tessara.Realtime.Wire;

namespace MyNetworkConnection;

/// <summary>What the player reads when a room could not be joined, by the service's result code, and whether the backend hears of it.</summary>
public static class JoinFailureTexts
{
    public readonly record struct JoinFailure(STRINGID Text, bool Reported);

    public static JoinFailure For(int code) => code switch
    {
        ResultCode.GameFull or ResultCode.GameClosed or ResultCode.SlotError => new(STRINGID.On_Join_Room_Failed_Game_Full, false),
        ResultCode.GameDoesNotExist => new(STRINGID.On_Join_Room_Failed_GameDoesNotExist, false),
        ResultCode.ServerFull => new(STRINGID.On_Join_Room_Failed_ServerFull, false),
        ResultCode.MaxConcurrentUsersReached => new(STRINGID.On_Join_Room_Failed_MaxCcuReached, false),
        // A refused authentication is our own fault, not the crowd's: the backend hears of it.
        ResultCode.CustomAuthenticationFailed => new(STRINGID.On_Join_Room_Failed_MaxCcuReached, true),
        _ => new(STRINGID.On_Join_Room_Failed_Game_Else_Reason, true),
    };
}
