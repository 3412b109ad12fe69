using System.Diagnostics;

namespace Tessara.RealtimeLoad;

/// <summary>A process's working set and its managed heap after a full collection, in bytes.</summary>
internal sealed record MemoryFigures(long WorkingSet, long ManagedHeap)
{
    public static MemoryFigures OfThisProcess()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        return new MemoryFigures(process.WorkingSet64, heap);
    }
}
