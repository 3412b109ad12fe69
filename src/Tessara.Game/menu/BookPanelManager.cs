using Tessara.Engine;

namespace Tessara;

/// <summary>
/// The menu scene's book of pages: one page shows at a time. It leads from the main page to the game-mode page and
/// from there into a Hot Seats match, and quits from the main page. The back key leaves the game-mode page and, on
/// the main page, quits.
/// </summary>
public sealed class BookPanelManager : Component
{
    public const int GameSceneIndex = 1;

    /// <summary>The main page.</summary>
    public SceneObject? MainMenuPanel { get; set; }

    /// <summary>The game-mode page.</summary>
    public SceneObject? SinglePlayerLobbyPanel { get; set; }

    public Button? ButtonNewGame { get; set; }

    public Button? ButtonQuit { get; set; }

    public Button? ButtonHotSeatsGame { get; set; }

    public Button? ButtonBackFromSinglePlayerLobby { get; set; }

    /// <summary>The menu's music volume, loaded from storage when the scene opens.</summary>
    public VolumeController? VolumeController { get; set; }

    protected override void Awake()
    {
        // The menu is laid out for landscape; the game scene lets the screen turn.
        Host.Platform.Orientation.PreferLandscape = true;
        VolumeController?.LoadMusicVolume();
        ButtonNewGame?.OnClick.AddListener(OnButtonNewGameClicked);
        ButtonQuit?.OnClick.AddListener(OnButtonQuitClicked);
        ButtonHotSeatsGame?.OnClick.AddListener(OnButtonHotSeatsGameClicked);
        ButtonBackFromSinglePlayerLobby?.OnClick.AddListener(OnButtonBackFromSinglePlayerLobbyClicked);
    }

    protected override void OnEnable() => StorageDataManager.SinglePlayerMode = true;

    protected override void OnDestroy()
    {
        ButtonNewGame?.OnClick.RemoveListener(OnButtonNewGameClicked);
        ButtonQuit?.OnClick.RemoveListener(OnButtonQuitClicked);
        ButtonHotSeatsGame?.OnClick.RemoveListener(OnButtonHotSeatsGameClicked);
        ButtonBackFromSinglePlayerLobby?.OnClick.RemoveListener(OnButtonBackFromSinglePlayerLobbyClicked);
    }

    protected override void Update()
    {
        if (!Input.BackPressed)
            return;
        if (MainMenuPanel is { ActiveSelf: true })
            OnButtonQuitClicked();
        else if (SinglePlayerLobbyPanel is { ActiveSelf: true })
            OnButtonBackFromSinglePlayerLobbyClicked();
    }

    public void OnButtonNewGameClicked()
    {
        MainMenuPanel?.SetActive(false);
        SinglePlayerLobbyPanel?.SetActive(true);
    }

    public void OnButtonQuitClicked() => Host.Platform.Application.Quit();

    public void OnButtonHotSeatsGameClicked()
    {
        StorageDataManager.SinglePlayerMode = true;
        Host.Scenes.Load(GameSceneIndex);
    }

    public void OnButtonBackFromSinglePlayerLobbyClicked()
    {
        SinglePlayerLobbyPanel?.SetActive(false);
        MainMenuPanel?.SetActive(true);
    }
}
