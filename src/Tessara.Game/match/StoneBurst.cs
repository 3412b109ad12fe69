using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;

namespace Tessara;

/// <summary>
/// A defeated stone leaving the board: it swells a little and fades to the white of an empty cell within a fraction
/// of a second, then the cell is as any empty cell.
/// </summary>
public sealed class StoneBurst : Component
{
    /// <summary>How long a burst lasts.</summary>
    public const float DurationSeconds = 0.12f;

    /// <summary>How much larger the stone grows at the height of its burst.</summary>
    public const float Swell = 0.35f;

    private SpriteRenderer? spriteRenderer;
    private Color from;
    private float elapsed = -1f;

    /// <summary>Whether a burst is running.</summary>
    public bool IsBursting => elapsed >= 0f;

    /// <summary>Starts the burst from the colour the stone shows now.</summary>
    public void Play()
    {
        spriteRenderer ??= Owner.GetComponent<SpriteRenderer>();
        if (spriteRenderer is null)
            return;
        from = spriteRenderer.Material.Color;
        elapsed = 0f;
    }

    protected override void Update()
    {
        if (elapsed < 0f || spriteRenderer is null)
            return;
        elapsed += Time.DeltaTime;
        var t = MathF.Min(1f, elapsed / DurationSeconds);
        MaterialManager.PassColorToHexShader(spriteRenderer, Color.Lerp(from, Color.White, t));
        if (t >= 1f)
        {
            Owner.LocalScale = Vector2.One;
            elapsed = -1f;
            return;
        }
        Owner.LocalScale = new Vector2(1f + (Swell * MathF.Sin(MathF.PI * t)));
    }

    protected override void OnDisable()
    {
        // A burst cut short leaves an empty cell, not a half-faded stone.
        if (elapsed >= 0f && spriteRenderer is not null)
        {
            MaterialManager.PassColorToHexShader(spriteRenderer, Color.White);
            Owner.LocalScale = Vector2.One;
        }
        elapsed = -1f;
    }

    protected override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        spriteRenderer = null;
        elapsed = -1f;
    }
}
