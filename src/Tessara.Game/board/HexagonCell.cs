using Tessara.Engine;

namespace Tessara;

/// <summary>
/// The scene object of one board cell: the picture that shows the rules' <see cref="Tessara.Hexagon"/> and the
/// collider that the seats' taps hit. The rules paint and outline the cell through <see cref="IHexagonView"/>.
/// </summary>
public sealed class HexagonCell : Component, IHexagonView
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

    /// <summary>Binds this object to the rules' cell and looks up the renderer.</summary>
    public void Initialize(Hexagon cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        hexagon = cell;
        cell.View = this;
        spriteRenderer = Owner.GetComponent<SpriteRenderer>();
    }

    public void ColorHex(CellColor color) => MaterialManager.PassColorToHexShader(Renderer, color.ToColor());

    public void ToggleHighlight(bool state) => MaterialManager.ToggleOutline(Renderer, state);

    protected override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        spriteRenderer = null;
        hexagon = null;
    }

    protected override void OnDestroy()
    {
        if (hexagon is not null && ReferenceEquals(hexagon.View, this))
            hexagon.View = null;
    }
}
