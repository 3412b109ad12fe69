using Tessara.Game.Profile;

namespace Tessara.Game.Menu;

// What the book asks of the profile card.
public sealed partial class BookPanelManager
{
    /// <summary>The profile card beside the main and game-mode pages.</summary>
    public PlayerSettingsManager? PlayerManager { get; set; }

    /// <summary>Loads or makes the profile; its backend reads wait in the queue until the log-in has succeeded.</summary>
    private void InitializePlayerCard() => PlayerManager?.InitializePlayerSettings();

    /// <summary>Falls back to the first colour and badge when the shown ones are not owned.</summary>
    private void FallBackToOwnedItems() => PlayerManager?.SetPlayerUnlockedSettings();

    private void UnlockPlayerCard() => PlayerManager?.ToggleActiveChangingPlayerSettings(true);
}
