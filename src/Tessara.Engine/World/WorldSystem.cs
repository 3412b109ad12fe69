namespace Tessara.Engine;

/// <summary>The 2D world of the running scenes: the camera, sprites and colliders. Draws before the UI.</summary>
public sealed class WorldSystem
{
    private readonly EngineHost host;

    internal WorldSystem(EngineHost host) => this.host = host;

    internal void Draw(IRenderer renderer)
    {
        _ = host;
        _ = renderer;
    }
}
