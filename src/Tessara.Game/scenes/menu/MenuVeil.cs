using Tessara.Engine.Core;

namespace Tessara.Game.Scenes.Menu;

/// <summary>Dims the menu behind the full pages: shown while one of them is, unless a page brings its own veil.</summary>
public sealed class MenuVeil : Component
{
    public SceneObject? Veil { get; set; }

    /// <summary>The pages that lie over the dimmed menu.</summary>
    public IReadOnlyList<SceneObject> Pages { get; set; } = [];

    /// <summary>Layers that dim the menu themselves; while one shows, this veil stays away.</summary>
    public IReadOnlyList<SceneObject> OwnVeils { get; set; } = [];

    protected override void LateUpdate()
    {
        if (Veil is null)
            return;
        var show = false;
        for (var i = 0; i < Pages.Count && !show; i++)
            show = Pages[i].ActiveSelf && !Pages[i].IsDestroyed;
        for (var i = 0; i < OwnVeils.Count && show; i++)
            show = !OwnVeils[i].ActiveSelf;
        if (Veil.ActiveSelf != show)
            Veil.SetActive(show);
    }
}
