using System.Net.NetworkInformation;

namespace Tessara.Engine.Platform;

/// <summary>Reachability from the network interfaces; asked at most once a second, since asking walks every interface.</summary>
public sealed class NetworkReachability : IReachability
{
    private const long CacheMilliseconds = 1000;

    // Never asked yet: far enough in the past that the first question is asked at once, without overflowing the subtraction below.
    private long checkedAt = -CacheMilliseconds;
    private bool reachable;

    public bool IsReachable
    {
        get
        {
            var now = Environment.TickCount64;
            if (now - checkedAt >= CacheMilliseconds)
            {
                reachable = Ask();
                checkedAt = now;
            }
            return reachable;
        }
    }

    private static bool Ask()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
