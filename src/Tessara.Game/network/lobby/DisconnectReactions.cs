using LanguageChangerH;
using Tessara.Realtime.Wire;

namespace MyNetworkConnection;

/// <summary>What the lobby does when the connection to the real-time service ends, by the cause the client gives.</summary>
public static class DisconnectReactions
{
    /// <summary>
    /// <see cref="Reconnect"/>: connect again at once, with no page. Otherwise the failure page shows
    /// <see cref="Text"/>; <see cref="Reported"/> causes also go to the backend's error report.
    /// </summary>
    public readonly record struct DisconnectReaction(bool Reconnect, STRINGID Text, bool Reported);

    public static DisconnectReaction For(DisconnectCause cause) => cause switch
    {
        DisconnectCause.ExceptionOnConnect => new(false, STRINGID.Check_Internet_Connection, false),
        DisconnectCause.ServerTimeout => new(true, STRINGID.FORCE_TEXT, false),
        DisconnectCause.ClientTimeout => new(false, STRINGID.On_Disconnected_Client_Timeout, false),
        DisconnectCause.DisconnectByServerLogic or DisconnectCause.DisconnectByClientLogic => new(false, STRINGID.Disconnected_From_Server_Info, false),
        DisconnectCause.CustomAuthenticationFailed => new(false, STRINGID.On_Join_Room_Failed_MaxCcuReached, true),
        DisconnectCause.MaxCcuReached => new(false, STRINGID.On_Join_Room_Failed_MaxCcuReached, false),
        _ => new(false, STRINGID.On_Join_Room_Failed_Game_Else_Reason, true),
    };
}
