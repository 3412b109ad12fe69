namespace Tessara;

/// <summary>The result of exploring an army from one cell.</summary>
public sealed class HexagonsConnectionInfo
{
    private readonly int connectionCounter;
    private readonly HexagonSet connectedHexagons;
    private readonly Hexagon selectedHexagon;

    public HexagonsConnectionInfo(int connectionCounter, HexagonSet connectedHexagons, Hexagon selectedHexagon)
    {
        this.connectionCounter = connectionCounter;
        this.connectedHexagons = connectedHexagons;
        this.selectedHexagon = selectedHexagon;
    }

    /// <summary>The army's stones found besides the explored cell (0 to 3 for a legal army).</summary>
    public int ConnectionCounter => connectionCounter;

    /// <summary>
    /// Every cell visited, each once, in order of discovery: the explored cell, the army's stones and every cell
    /// next to them that was looked at (empty cells and the other seat's stones).
    /// </summary>
    public HexagonSet ConnectedHexagons => connectedHexagons;

    /// <summary>The explored cell.</summary>
    public Hexagon SelectedHexagon => selectedHexagon;
}
