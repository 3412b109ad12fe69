using System.Collections.Concurrent;

namespace Tessara.Engine;

/// <summary>
/// Work posted from any thread (network answers, finished tasks) that the frame runs on the main thread,
/// in the order it was posted, before anything else of the frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    public int Pending => queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs the work posted before this call; work posted while it runs waits for the next frame.</summary>
    public int Drain()
    {
        var count = queue.Count;
        var ran = 0;
        while (ran < count && queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Dispatched work failed");
            }
        }
        return ran;
    }

    /// <summary>A synchronisation context whose continuations come back through this dispatcher.</summary>
    public SynchronizationContext CreateSynchronizationContext() => new DispatcherSynchronizationContext(this);

    private sealed class DispatcherSynchronizationContext(MainThreadDispatcher dispatcher) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state) =>
            throw new NotSupportedException("Waiting for the main thread from the main thread would deadlock; post instead.");

        public override SynchronizationContext CreateCopy() => this;
    }
}
