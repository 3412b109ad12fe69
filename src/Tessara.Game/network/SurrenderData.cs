namespace MyNetworkConnection;

/// <summary>Written to the room by the player who surrenders; the other seat wins.</summary>
public sealed class SurrenderData
{
    /// <summary>The value of <see cref="SurrenderInfo"/> in every record the game writes.</summary>
    public const int Surrendered = 1;

    public SurrenderData()
    {
    }

    public SurrenderData(int ownerId, int surrenderInfo = Surrendered)
    {
        OwnerID = ownerId;
        SurrenderInfo = surrenderInfo;
    }

    /// <summary>Actor number of the player who surrenders.</summary>
    public int OwnerID;

    public int SurrenderInfo;
}
