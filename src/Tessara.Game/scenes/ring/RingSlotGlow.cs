using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;

namespace Tessara.Game.Scenes.Ring;

/// <summary>
/// The halo behind a shape on the ring: while the shape's cells are painted in a seat's colour (the shape is being
/// shown) a soft glow of that colour breathes behind it; while they are white (at rest) the halo is gone.
/// </summary>
public sealed class RingSlotGlow : Component
{
    private const float PulsesPerSecond = 1.1f;

    /// <summary>The halo picture, behind the cells.</summary>
    public SpriteRenderer? Glow { get; set; }

    /// <summary>One of the shape's cells: its material colour tells whether the shape is lit.</summary>
    public SpriteRenderer? Probe { get; set; }

    /// <summary>How strongly the halo shows at the top of its breath.</summary>
    public float Strength { get; set; } = 0.75f;

    public bool IsLit { get; private set; }

    protected override void LateUpdate()
    {
        if (Glow is not { } glow || Probe is not { } probe)
            return;
        var color = probe.Material.Color;
        IsLit = !IsWhite(color);
        if (!IsLit)
        {
            if (glow.Color.A != 0f)
                glow.Color = Color.Clear;
            return;
        }
        var breath = 0.8f + (0.2f * MathF.Sin(Time.Time * MathF.PI * 2f * PulsesPerSecond));
        glow.Color = color with { A = Strength * breath };
    }

    private static bool IsWhite(Color c) => c.R > 0.98f && c.G > 0.98f && c.B > 0.98f;
}
