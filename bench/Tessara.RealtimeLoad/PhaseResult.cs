using Tessara.LoadTool;

namespace Tessara.RealtimeLoad;

/// <summary>What one run of moves through one relay came to.</summary>
internal sealed record PhaseResult(
    string Name,
    int Connections,
    int Written,
    Samples Latencies,
    int Lost,
    int Duplicated,
    int OutOfOrder,
    int Unexpected,
    int Errors,
    TimeSpan? ServerProcessorTime,
    TimeSpan ClientProcessorTime,
    TimeSpan Measured);
