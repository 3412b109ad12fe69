namespace Tessara.Engine.Platform;

/// <summary>Reachability that a test switches on and off.</summary>
public sealed class TestReachability : IReachability
{
    public bool IsReachable { get; set; } = true;
}
