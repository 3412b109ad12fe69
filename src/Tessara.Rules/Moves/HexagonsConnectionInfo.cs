namespace Tessara;

/// <summary>The result of exploring an army from one cell.</summary>
public sealed class HexagonsConnectionInfo
{
    private int connectionCounter;
    private readonly HexagonSet connectedHexagons;
    private Hexagon selectedHexagon;

    public HexagonsConnectionInfo(int connectionCounter, HexagonSet connectedHexagons, Hexagon selectedHexagon)
    {
        this.connectionCounter = connectionCounter;
        this.connectedHexagons = connectedHexagons;
        this.selectedHexagon = selectedHexagon;
    }

    /// <summary>The army's stones found besides the explored cell (0 to 3 for a legal army).</summary>
    /// <summary>An empty record to be filled again and again by the allocation-free exploration.</summary>
    public static HexagonsConnectionInfo CreateReusable() => new(0, new HexagonSet(), null!);

    internal void Reset(Hexagon selected)
    {
        connectionCounter = 0;
        connectedHexagons.Clear();
        selectedHexagon = selected;
    }

    internal void SetCounter(int counter) => connectionCounter = counter;

    public int ConnectionCounter => connectionCounter;

    /// <summary>
    /// Every cell visited, each once, in order of discovery: the explored cell, the army's stones and every cell
    /// next to them that was looked at (empty cells and the other seat's stones).
    /// </summary>
    public HexagonSet ConnectedHexagons => connectedHexagons;

    /// <summary>The explored cell.</summary>
    public Hexagon SelectedHexagon => selectedHexagon;
}
