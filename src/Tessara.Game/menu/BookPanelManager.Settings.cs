using LanguageChangerH;
using Tessara.Engine.Logging;
using Tessara.Game.Backend;
using Tessara.Game.Profile;

namespace Tessara.Game.Menu;

// The settings page: the two toggles, stored at once, and the reset with its confirmation.
public sealed partial class BookPanelManager
{
    private void BindToggles()
    {
        var storage = GameServices.Storage;
        ToggleUnavailableMovesIndicators?.SetIsOnWithoutNotify(storage.GetInt(PlayerStorageKeys.UnavailableMovesIndicators, 1) == 1);
        ToggleVibration?.SetIsOnWithoutNotify(storage.GetInt(PlayerStorageKeys.VibrationState, 0) == 1);
        ToggleUnavailableMovesIndicators?.OnValueChanged.AddListener(OnToggleUnavailableMovesIndicatorsChanged);
        ToggleVibration?.OnValueChanged.AddListener(OnToggleVibrationChanged);
    }

    public void OnToggleUnavailableMovesIndicatorsChanged(bool isOn) =>
        GameServices.Storage.SetInt(PlayerStorageKeys.UnavailableMovesIndicators, isOn ? 1 : 0);

    public void OnToggleVibrationChanged(bool isOn) =>
        GameServices.Storage.SetInt(PlayerStorageKeys.VibrationState, isOn ? 1 : 0);

    public void OnButtonResetSettingsClicked()
    {
        OptionSeparator?.SetActive(false);
        EnsureResetOptionHandler?.SetActive(true);
        ShowResetCaption(STRINGID.Confirm_Reset);
    }

    public void OnButtonCancelResetClicked()
    {
        EnsureResetOptionHandler?.SetActive(false);
        OptionSeparator?.SetActive(true);
        ShowResetCaption(STRINGID.Reset_Player_Data);
    }

    // The caption keeps following the language while the page is open.
    private void ShowResetCaption(STRINGID caption) =>
        TmpResetSettings?.Owner.GetComponent<LanguageChangerComponent>()?.SetText(caption);

    /// <summary>
    /// Resets the player's statistics on the backend; once it has answered, the local counts follow and the card
    /// shows the profile again. Without network the reset waits in the queue.
    /// </summary>
    public void OnButtonConfirmResetClicked()
    {
        BackendController.ResetStatisticsRequestEnqueue(OnResetStatisticsSuccess, OnResetStatisticsFailure);
        OnButtonCancelResetClicked();
    }

    private void OnResetStatisticsSuccess(FunctionResult result)
    {
        BackendController.ReleaseDispatcher();
        PlayerProperties.ResetStatistics();
        if (!IsDestroyed)
            InitializePlayerCard();
    }

    private void OnResetStatisticsFailure(BackendError? error)
    {
        BackendController.ReleaseDispatcher();
        Log.Warning($"<color=yellow>The statistics could not be reset: {error?.GenerateErrorReport()}</color>");
    }
}
