using System.Net.NetworkInformation;
using Tessara.Engine.Platform;

namespace Tessara.Engine.Tests.Platform;

public sealed class NetworkReachabilityTests
{
    [Fact]
    public void The_first_question_asks_the_machine_instead_of_answering_unreachable()
    {
        var reachability = new NetworkReachability();
        Assert.Equal(NetworkInterface.GetIsNetworkAvailable(), reachability.IsReachable);
    }
}
