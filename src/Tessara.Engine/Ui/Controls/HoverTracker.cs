using System.Runtime.CompilerServices;
using Tessara.Engine.Core;

namespace Tessara.Engine.Ui.Controls;

/// <summary>
/// The object under the pointer, found by one UI raycast per frame and shared by every control of the host,
/// so that each control can tell cheaply whether it is the one the pointer hovers over.
/// </summary>
internal sealed class HoverTracker
{
    private static readonly ConditionalWeakTable<EngineHost, HoverTracker> ByHost = [];

    private readonly List<UiHit> hits = [];
    private int frame = -1;
    private SceneObject? top;

    public static HoverTracker For(EngineHost host) => ByHost.GetValue(host, static _ => new HoverTracker());

    /// <summary>The topmost object under the pointer this frame, or null.</summary>
    public SceneObject? Top(EngineHost host)
    {
        var now = host.Time.FrameCount;
        if (now == frame)
            return top;
        frame = now;
        top = null;
        var pointer = host.Input.PointerPosition;
        if (pointer.X >= 0 && pointer.Y >= 0)
        {
            host.Ui.Raycast(pointer, hits);
            if (hits.Count > 0)
                top = hits[0].Object;
            hits.Clear();
        }
        return top;
    }
}
