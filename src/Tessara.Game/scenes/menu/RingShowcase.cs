using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Game.Scenes.Ring;

namespace Tessara.Game.Scenes.Menu;

/// <summary>
/// The menu's ring of shapes with a light running round it: each shape in turn is lit, with the one it defeats
/// beside it in the other seat's colour, so the ring's order reads at a glance.
/// </summary>
public sealed class RingShowcase : Component
{
    public static readonly Color First = new(0.86f, 0.2f, 0.22f);
    public static readonly Color Second = new(0.2f, 0.45f, 0.92f);

    private int lit = -1;

    public IReadOnlyList<RingSlot> Slots { get; init; } = [];

    /// <summary>Seconds each shape stays lit.</summary>
    public float StepSeconds { get; set; } = 1.2f;

    protected override void Update()
    {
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
