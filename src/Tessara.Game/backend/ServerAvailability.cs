namespace Tessara.Game.Backend;

/// <summary>
/// Whether the backend answers, as the calls find it, and the start of a server the program runs itself. Calls made
/// while that server starts wait for it (within their time-out) instead of failing against a port nobody listens
/// on yet. Written from the answers' threads, read by the frame.
/// </summary>
internal sealed class ServerAvailability
{
    private volatile Task serverReady = Task.CompletedTask;
    private volatile bool notAnswering;
    private volatile bool answeredOnce;
    private long answers;

    /// <summary>True after a call found no server (no connection or no answer in time) and none has answered since.</summary>
    public bool NotAnswering => notAnswering;

    /// <summary>True once any call has had an answer from the server.</summary>
    public bool AnsweredOnce => answeredOnce;

    /// <summary>Calls answered so far; a change tells a watcher that the server came back.</summary>
    public long Answers => Interlocked.Read(ref answers);

    /// <summary>True while the program's own server is (re)starting.</summary>
    public bool WaitingForServer => !serverReady.IsCompleted;

    /// <summary>Calls wait for <paramref name="ready"/> before they go out.</summary>
    public void HoldCallsUntil(Task ready) => serverReady = ready ?? Task.CompletedTask;

    /// <summary>Waits for a server that is starting; a start that failed lets the call go on and find no server by itself.</summary>
    public async Task WaitForServerAsync(CancellationToken cancellation)
    {
        var ready = serverReady;
        if (ready.IsCompleted)
            return;
        try
        {
            await ready.WaitAsync(cancellation).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Whoever started the server reports why it failed.
        }
    }

    /// <summary>Notes what one call found.</summary>
    public void Record(BackendError? error)
    {
        if (error is { HttpStatus: 0, Error: BackendErrorCodes.ConnectionFailed or BackendErrorCodes.Timeout })
        {
            notAnswering = true;
            return;
        }
        if (error is { HttpStatus: 0 })
            return;
        notAnswering = false;
        answeredOnce = true;
        Interlocked.Increment(ref answers);
    }
}
