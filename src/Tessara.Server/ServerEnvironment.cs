namespace Tessara.Server;

/// <summary>What the host process lends the server besides its settings.</summary>
public sealed class ServerEnvironment
{
    /// <summary>The clock of match times and token lifetimes.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the server's log goes; nothing is logged when left empty.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>
    /// True for the stand-alone server, which stops on Ctrl+C and SIGTERM. A server inside another program leaves
    /// those signals to it.
    /// </summary>
    public bool OwnsProcessSignals { get; init; }

    /// <summary>The rules rooms of the real-time service can be created with, by name.</summary>
    public Realtime.Rules.RoomRulesCatalog RoomRules { get; init; } = new();
}
