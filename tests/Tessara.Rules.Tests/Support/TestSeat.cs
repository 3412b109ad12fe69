/*
 * Gives the rules a minimal seat whose text form identifies it in failure messages.
 */
namespace Tessara.Rules.Tests.Support;

internal sealed class TestSeat(int id, char letter) : ISeat
{
    public int ID { get; } = id;

    public char Letter { get; } = letter;

    public int Score { get; set; }

    public override string ToString() => $"seat {Letter} ({ID})";
}
