namespace Tessara;

// What the book asks of the profile card.
public sealed partial class BookPanelManager
{
    private void InitializePlayerCard()
    {
    }

    /// <summary>Falls back to the first colour and badge when the shown ones are not owned.</summary>
    private void FallBackToOwnedItems()
    {
    }

    private void UnlockPlayerCard()
    {
    }

    /// <summary>The backend's balances on the card, and stored.</summary>
    private void ApplyBalances(int gold, int honor)
    {
        _ = gold;
        _ = honor;
    }
}
