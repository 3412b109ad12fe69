using System.Threading.Channels;

namespace Tessara.Realtime.Client;

/// <summary>For a client without a main thread of its own (tools, tests): runs posted work in order on one task.</summary>
internal static class SerialDispatcher
{
    public static Action<Action> Create()
    {
        var queue = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
        _ = Task.Run(async () =>
        {
            await foreach (var work in queue.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"Real-time callback failed: {e}");
                }
            }
        });
        return work => queue.Writer.TryWrite(work);
    }
}
