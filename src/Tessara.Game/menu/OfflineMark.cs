using LanguageChangerH;
using Tessara.Engine.Core;
using Tessara.Game.Backend;

namespace Tessara.Game.Menu;

/// <summary>
/// The small mark in the corner of the menu while the backend cannot be reached: "Offline", or "Reconnecting…"
/// while the program starts its own server again after it stopped. Hidden while the backend answers, and while the
/// game's first server start is still under way (the menu works meanwhile, and the log-in waits for it).
/// </summary>
public sealed class OfflineMark : Component
{
    private MarkState shown = MarkState.Unset;

    /// <summary>The mark's object, shown and hidden as a whole.</summary>
    public SceneObject? Mark { get; set; }

    /// <summary>The mark's text.</summary>
    public LanguageChangerComponent? Text { get; set; }

    /// <summary>What the mark shows this frame.</summary>
    public static MarkState StateNow()
    {
        if (BackendController.IsWaitingForServer)
            return BackendController.HasReachedServer ? MarkState.Reconnecting : MarkState.Hidden;
        return BackendController.IsOffline ? MarkState.Offline : MarkState.Hidden;
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var state = StateNow();
        if (state == shown)
            return;
        shown = state;
        Mark?.SetActive(state != MarkState.Hidden);
        if (state != MarkState.Hidden)
            Text?.SetText(state == MarkState.Reconnecting ? STRINGID.Reconnecting : STRINGID.Offline_Mark);
    }

    public enum MarkState
    {
        Unset,
        Hidden,
        Offline,
        Reconnecting,
    }
}
