namespace Tessara.Rules.Tests.Support;

internal sealed class TestSeat(int id, CellColor color, char letter) : ISeat
{
    public int ID { get; } = id;

    public CellColor HexColor { get; } = color;

    public char Letter { get; } = letter;

    public int Score { get; set; }

    public override string ToString() => $"seat {Letter} ({ID})";
}
