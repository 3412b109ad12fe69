namespace Tessara.Server.Realtime.Persistence;

/// <summary>
/// Tells whether the server that holds a connection has died. A connection lives on the server its client talks
/// to; when that server dies nobody tells the rooms, so a room asks: a seat whose server is dead is absent.
/// </summary>
internal sealed class ServerLiveness(IClusterMembershipService membership, ILocalSiloDetails local)
{
    // A connection's observer is addressed through the server that created it; its key names that server.
    private const string HostedPrefix = "hosted-";

    /// <summary>The server a connection's observer lives on, or null when its address does not say.</summary>
    public static SiloAddress? ServerOf(Grains.IRealtimeObserver? observer)
    {
        if (observer is null)
            return null;
        var key = observer.GetGrainId().Key.ToString();
        if (!key.StartsWith(HostedPrefix, StringComparison.Ordinal))
            return null;
        var end = key.IndexOf('+', HostedPrefix.Length);
        var address = end < 0 ? key[HostedPrefix.Length..] : key[HostedPrefix.Length..end];
        try
        {
            return SiloAddress.FromParsableString(address);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// True when the server is known to be gone: the cluster declared it dead, or it is not in the cluster and began
    /// before this one (so this server, which read the whole cluster when it joined, would have seen it alive).
    /// </summary>
    public bool IsGone(SiloAddress? server)
    {
        if (server is null || server.Equals(local.SiloAddress))
            return false;
        var status = membership.CurrentSnapshot.GetSiloStatus(server);
        return status == SiloStatus.Dead
            || (status == SiloStatus.None && server.Generation < local.SiloAddress.Generation);
    }
}
