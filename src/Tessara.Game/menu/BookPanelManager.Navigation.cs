using LanguageChangerH;
using Tessara.Game.Profile;

namespace Tessara.Game.Menu;

// The buttons that move between the pages, and the ways into a match.
public sealed partial class BookPanelManager
{
    public void OnButtonNewGameClicked()
    {
        FallBackToOwnedItems();
        if (!versionChecked)
            CheckVersion();
        MainMenuPanel?.SetActive(false);
        SinglePlayerLobbyPanel?.SetActive(true);
    }

    public void OnButtonOptionsClicked()
    {
        MainMenuPanel?.SetActive(false);
        OptionsPanel?.SetActive(true);
    }

    public void OnButtonBackFromOptionClicked()
    {
        OnButtonCancelResetClicked();
        OptionsPanel?.SetActive(false);
        MainMenuPanel?.SetActive(true);
    }

    public void OnButtonMoreInfoClicked()
    {
        MainMenuPanel?.SetActive(false);
        MoreInfoPanel?.SetActive(true);
    }

    public void OnButtonShopPanelClicked()
    {
        // The shop stops the indicator once its page is up.
        Host.Platform.BusyIndicator.Show();
        MainMenuPanel?.SetActive(false);
        ShopPanel?.SetActive(true);
    }

    /// <summary>Hides every other page and shows the shop (the profile card's way into it).</summary>
    public void ForceOpenShopPanel()
    {
        SinglePlayerLobbyPanel?.SetActive(false);
        ComputerLevelPanel?.SetActive(false);
        MainMenuPanel?.SetActive(false);
        OptionsPanel?.SetActive(false);
        FailurePanel?.SetActive(false);
        MoreInfoPanel?.SetActive(false);
        TextPanelController?.Owner.SetActive(false);
        ShopPanel?.SetActive(true);
    }

    public void OnButtonTutorialClicked()
    {
        ShowTextPanel(STRINGID.Rules_Description, () =>
        {
            MainMenuPanel?.SetActive(true);
            TextPanelController?.Owner.SetActive(false);
        });
        MainMenuPanel?.SetActive(false);
    }

    public void OnButtonQuitClicked() => Host.Platform.Application.Quit();

    public void OnButtonBackFromSinglePlayerLobbyClicked()
    {
        SinglePlayerLobbyPanel?.SetActive(false);
        MainMenuPanel?.SetActive(true);
    }

    public void OnButtonHotSeatsGameClicked()
    {
        StorageDataManager.SinglePlayerMode = true;
        // Two people at the device: no computer opponent from an earlier match.
        RunningGame.Of(Host).Values.ComputerOpponent = null;
        Host.Scenes.Load(GameSceneIndex);
    }

    /// <summary>Into online play: logged in and online, the name is registered and the lobby connects.</summary>
    public void OnButtonMultiplayerGameClicked() => onlinePlay?.Enter();

    public void OnButtonVersionInfoClicked() => StorageDataManager.OpenStoreOnApp(appURL);

    public void OnButtonBackFromFailurePanelClicked()
    {
        FailurePanel?.SetActive(false);
        MainMenuPanel?.SetActive(true);
        UnlockPlayerCard();
    }
}
