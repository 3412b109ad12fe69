using Tessara.Engine.Core;

namespace Tessara.Game.Menu;

/// <summary>Sets which pages show when the menu opens: every page of <see cref="Panels"/> hidden, then every page of <see cref="StartPanels"/> shown.</summary>
public sealed class StartPanelController : Component
{
    public IReadOnlyList<SceneObject> Panels { get; set; } = [];

    public IReadOnlyList<SceneObject> StartPanels { get; set; } = [];

    protected override void Awake()
    {
        foreach (var panel in Panels)
            panel.SetActive(false);
        foreach (var panel in StartPanels)
            panel.SetActive(true);
    }
}
