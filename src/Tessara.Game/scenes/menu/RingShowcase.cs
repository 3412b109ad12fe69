using Tessara.Engine;

namespace Tessara.Scenes;

/// <summary>
/// The menu's ring of shapes, turning slowly while a light runs round it: each shape in turn is lit, then the
/// one it defeats, in the two seats' colours, so the ring's order reads at a glance.
/// </summary>
public sealed class RingShowcase : Component
{
    public static readonly Color First = new(0.86f, 0.2f, 0.22f);
    public static readonly Color Second = new(0.2f, 0.45f, 0.92f);

    private int lit = -1;

    public IReadOnlyList<RingSlot> Slots { get; init; } = [];

    /// <summary>Seconds each shape stays lit.</summary>
    public float StepSeconds { get; set; } = 1.2f;

    /// <summary>Degrees the ring turns per second.</summary>
    public float DegreesPerSecond { get; set; } = 3f;

    protected override void Update()
    {
        Owner.LocalRotation -= DegreesPerSecond * Time.DeltaTime;
        if (Slots.Count == 0)
            return;
        var step = (int)(Time.Time / StepSeconds) % Slots.Count;
        if (step == lit)
            return;
        if (lit >= 0)
        {
            Paint(lit, Color.White);
            Paint((lit + 1) % Slots.Count, Color.White);
        }
        lit = step;
        Paint(lit, First);
        Paint((lit + 1) % Slots.Count, Second);
    }

    private void Paint(int index, Color color)
    {
        var cells = Slots[index].Cells;
        for (var i = 0; i < cells.Count; i++)
            cells[i].Material.Color = color;
    }
}
