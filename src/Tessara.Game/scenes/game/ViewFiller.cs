using Tessara.Engine.Core;
using Tessara.Engine.World;

namespace Tessara.Game.Scenes.Game;

/// <summary>Keeps a picture covering the whole view of the main camera, whatever the window's shape (the backdrop).</summary>
public sealed class ViewFiller : Component
{
    private SpriteRenderer? renderer;

    protected override void Awake() => renderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (renderer is null || Host.World.MainCamera is not { } camera)
            return;
        var view = camera.ViewRect;
        Owner.WorldPosition = view.Center;
        renderer.Size = view.Size * 1.02f;
    }
}
