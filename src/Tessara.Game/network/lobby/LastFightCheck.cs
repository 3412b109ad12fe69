namespace MyNetworkConnection;

/// <summary>Where a player goes at the master server, from the backend's time since their last move in an unfinished match.</summary>
public static class LastFightCheck
{
    public enum Outcome
    {
        /// <summary>No unfinished match: the lobby page.</summary>
        Lobby,

        /// <summary>Away longer than a seat is kept: the escape penalty.</summary>
        Escaped,

        /// <summary>Back in time: into that match's room again.</summary>
        Rejoin,
    }

    /// <summary>-1 means no unfinished match; exactly the allowed time still counts as back in time.</summary>
    public static Outcome Decide(float secondsSinceLastMove, float allowedSeconds)
    {
        if (secondsSinceLastMove == -1f)
            return Outcome.Lobby;
        return secondsSinceLastMove > allowedSeconds ? Outcome.Escaped : Outcome.Rejoin;
    }
}
