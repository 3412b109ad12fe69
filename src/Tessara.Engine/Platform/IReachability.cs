namespace Tessara.Engine.Platform;

/// <summary>Whether the machine has a network to reach the servers through.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}
