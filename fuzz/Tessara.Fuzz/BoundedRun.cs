namespace Tessara.Fuzz;

/// <summary>One input through a target within a time bound: a reader that does not answer in time hangs, which is a fault.</summary>
public static class BoundedRun
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Returns when the target handled the input; throws its fault, or <see cref="TimeoutException"/> for a hang.</summary>
    public static async Task RunAsync(IFuzzTarget target, byte[] input, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(target);
        using var cancellation = new CancellationTokenSource(timeout);
        // On a worker thread, so that a reader caught in a loop still lets the bound end the wait.
        var run = Task.Run(() => target.RunAsync(input, cancellation.Token), CancellationToken.None);
        try
        {
            await run.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw new TimeoutException($"The input was not handled within {timeout.TotalSeconds:0} s.");
        }
        catch (TimeoutException) when (!run.IsCompleted)
        {
            throw new TimeoutException($"The input was not handled within {timeout.TotalSeconds:0} s.");
        }
    }
}
