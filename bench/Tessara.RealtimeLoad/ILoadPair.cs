namespace Tessara.RealtimeLoad;

/// <summary>Two connections that play a room's moves to each other: through the real-time service or the bare echo.</summary>
internal interface ILoadPair : IAsyncDisposable
{
    ChangeLedger Ledger { get; }

    /// <summary>Writes, failed sends and lost connections on either side.</summary>
    int Errors { get; }

    /// <summary>Starts the move's seven writes from the client whose turn it is; completes when they are written.</summary>
    Task WriteMove(int move);
}
