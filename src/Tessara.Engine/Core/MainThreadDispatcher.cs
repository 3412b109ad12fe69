using System.Collections.Concurrent;
using Tessara.Engine.Logging;

namespace Tessara.Engine.Core;

/// <summary>
/// Work posted from any thread (network answers, finished tasks) that the frame runs on the main thread,
/// in the order it was posted, before anything else of the frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<WorkItem> queue = new();

    public int Pending => queue.Count;

    /// <summary>Where failures of posted work go; the host reports them like failures of components.</summary>
    internal Action<Exception>? Failed { get; set; }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(new WorkItem(action, null, null));
    }

    private void Post(SendOrPostCallback callback, object? state) => queue.Enqueue(new WorkItem(null, callback, state));

    /// <summary>Runs the work posted before this call; work posted while it runs waits for the next frame.</summary>
    public int Drain()
    {
        var count = queue.Count;
        var ran = 0;
        while (ran < count && queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                if (item.Action is { } action)
                    action();
                else
                    item.Callback!(item.State);
            }
            catch (Exception e)
            {
                if (Failed is { } failed)
                    failed(e);
                else
                    Log.Exception(e, "Dispatched work failed");
            }
        }
        return ran;
    }

    /// <summary>A synchronisation context whose continuations come back through this dispatcher.</summary>
    public SynchronizationContext CreateSynchronizationContext() => new DispatcherSynchronizationContext(this);

    private readonly record struct WorkItem(Action? Action, SendOrPostCallback? Callback, object? State);

    private sealed class DispatcherSynchronizationContext(MainThreadDispatcher dispatcher) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
            ArgumentNullException.ThrowIfNull(d);
            dispatcher.Post(d, state);
        }

        public override void Send(SendOrPostCallback d, object? state) =>
            throw new NotSupportedException("Waiting for the main thread from the main thread would deadlock; post instead.");

        public override SynchronizationContext CreateCopy() => this;
    }
}
