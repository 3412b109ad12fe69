using Tessara.Engine;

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

    public void ColorHex(Color color) => MaterialManager.PassColorToHexShader(Renderer, color);

    public void ToggleHighlight(bool state) => MaterialManager.ToggleOutline(Renderer, state);

    protected override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        spriteRenderer = null;
        hexagon = null;
    }
}
