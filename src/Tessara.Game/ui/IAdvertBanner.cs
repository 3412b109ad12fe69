namespace Tessara.Game.Ui;

/// <summary>One banner of the advertising service. Its events are raised on the main thread.</summary>
public interface IAdvertBanner
{
    event Action? AdLoaded;

    /// <summary>Raised with the reason when a request brought no advert.</summary>
    event Action<string>? AdFailedToLoad;

    /// <summary>The player pressed the banner and its advert opens.</summary>
    event Action? AdOpening;

    /// <summary>The opened advert was closed and the game is back.</summary>
    event Action? AdClosed;

    /// <summary>The advert sends the player to another application (a browser).</summary>
    event Action? AdLeavingApplication;

    bool IsDestroyed { get; }

    /// <summary>Requests an advert; the banner shows itself once it has one.</summary>
    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    /// <summary>Removes the banner from the screen for good.</summary>
    void Destroy();
}
