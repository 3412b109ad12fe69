using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.World;

namespace Tessara;

/// <summary>
/// The scene object of one board cell: the picture that shows the rules' <see cref="Tessara.Hexagon"/>, the
/// collider that the seats' taps hit, and the cell's look. The rules' cell knows nothing of it: whatever changes a
/// cell's owner in the scene paints it here, through its material.
/// </summary>
public sealed class HexagonCell : Component
{
    private SpriteRenderer? spriteRenderer;
    private Hexagon? hexagon;
    private bool markedUnavailable;

    /// <summary>The outline colour the cell prefers; another one is taken where it would not stand out (scene data).</summary>
    public Color PreferredOutline { get; set; } = Color.White;

    /// <summary>What the board shows round the cells, which an outline must stand out from (scene data).</summary>
    public Color OutlineBackdrop { get; set; } = Color.Black;

    /// <summary>
    /// The mark over an empty cell where the seat to move may not play: a shape, not a colour, so that no stone colour
    /// can be taken for it. Hidden unless marked.
    /// </summary>
    public SceneObject? UnavailableMark { get; set; }

    /// <summary>Whether the cell carries the not-available mark now.</summary>
    public bool IsMarkedUnavailable => markedUnavailable;

    /// <summary>The rules' cell shown by this object; set by <see cref="Initialize(Hexagon)"/>.</summary>
    public Hexagon Hexagon => hexagon ?? throw new InvalidOperationException($"Cell '{Owner}' has not been initialised.");

    public bool IsInitialized => hexagon is not null;

    public int X => Hexagon.X;

    public int Y => Hexagon.Y;

    public int OwnerID => Hexagon.OwnerID;

    /// <summary>The cell's picture, as the template sets it.</summary>
    public Texture? GetSprite
    {
        get => Renderer.Sprite;
        set => Renderer.Sprite = value;
    }

    /// <summary>The cell's renderer, on the same object.</summary>
    public SpriteRenderer Renderer =>
        spriteRenderer ??= Owner.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"Cell '{Owner}' has no sprite renderer.");

    /// <summary>The colour the cell was last painted with.</summary>
    public Color Color => Renderer.Material.Color;

    public bool IsHighlighted => Renderer.Material.HasOutline;

    /// <summary>Binds this object to the rules' cell and looks up the renderer.</summary>
    public void Initialize(Hexagon cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        hexagon = cell;
        spriteRenderer = Owner.GetComponent<SpriteRenderer>();
    }

    /// <summary>Puts a stone of <paramref name="player"/> here and paints the cell in the seat's colour.</summary>
    public void PlaceHexagonOnBoard(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        Hexagon.PlaceHexagonOnBoard(player);
        ColorHex(player.HexColor);
    }

    /// <summary>Empties the cell and, with <paramref name="colorHexToWhite"/>, paints it white; otherwise its colour stays.</summary>
    public void Destroy(bool colorHexToWhite)
    {
        Hexagon.Destroy();
        if (colorHexToWhite)
            ColorHex(Color.White);
    }

    public void ColorHex(Color color)
    {
        MaterialManager.PassColorToHexShader(Renderer, color);
        // A stone on the cell covers the mark's reason.
        if (color != Color.White)
            MarkUnavailable(false);
    }

    /// <summary>Outlines the cell in a colour that stands out from its stone and from the board.</summary>
    public void ToggleHighlight(bool state)
    {
        if (state)
            Renderer.Material.OutlineColor = HighlightContrast.OutlineFor(Renderer.Material.Color, OutlineBackdrop, PreferredOutline);
        MaterialManager.ToggleOutline(Renderer, state);
    }

    /// <summary>Shows or hides the not-available mark.</summary>
    public void MarkUnavailable(bool state)
    {
        markedUnavailable = state;
        UnavailableMark?.SetActive(state);
    }

    protected override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        spriteRenderer = null;
        hexagon = null;
        markedUnavailable = false;
    }
}
