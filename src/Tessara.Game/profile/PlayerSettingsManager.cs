using System.Collections;
using LanguageChangerH;
using Shop;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Game.Profile.Card;

namespace Tessara.Game.Profile;

/// <summary>
/// The profile card of the menu: the nickname field, the badge and the coloured hexagon that step through what
/// the player owns, the Honor and Gold balances (which open the shop) and the win-loss statistics. When the menu
/// opens it loads the local profile or makes a new one, publishes it as
/// <see cref="StorageDataManager.PlayerPropertiesData"/> and asks the backend for the owned items and statistics.
/// </summary>
public sealed partial class PlayerSettingsManager : Component
{
    // Scene references and settings, set by the scene builder.
    public IMenuBook? bookManager;

    /// <summary>Carried by the scene; the card does nothing with it.</summary>
    public SceneObject? playerSettingsPanel;

    /// <summary>Carried by the scene; the card does not fill it.</summary>
    public Label? tmpRank;

    public Label? tmpStatistics;
    public Button? buttonBadge;

    /// <summary>The badge drawn again inside the hexagon.</summary>
    public Image? imageBadgeInHex;

    /// <summary>The hexagon in the player's colour; its image shows the colour.</summary>
    public Button? buttonHex;

    public InputField? inputFieldNickName;
    public Label? tmpHonorCurrency;
    public Label? tmpGoldCurrency;

    /// <summary>Carried by the scene; a badge that is not owned is never shown.</summary>
    public Image? imageBadgeLocked;

    /// <summary>Shown over the hexagon while its colour is not one the player owns.</summary>
    public Image? imageColorLocked;

    public Button? buttonVirtualCurrencyHolder;
    public BadgesDataAssetHandler? badges;
    public ColorsDataAssetHandler? hexColors;

    /// <summary>Shown when the backend refuses a name.</summary>
    public Label? tmpNickNameError;

    public Color colorNicknameOnDisableInput = PanelStyle.NicknameOnDisabledInput;

    /// <summary>What a new profile owns; a new account on the server owns the same.</summary>
    internal static readonly int[] NewPlayerBadges = [1];
    internal static readonly int[] NewPlayerColors = [1, 2, 3];

    private int badgeCounter;
    private int colorCounter;
    private PlayerProperties? playerProperties;

    /// <summary>The profile record the card shows; the same object as <see cref="StorageDataManager.PlayerPropertiesData"/>.</summary>
    public PlayerProperties? Properties => playerProperties;

    public Button? ButtonHex => buttonHex;

    public Button? ButtonBadge => buttonBadge;

    public InputField? InputFieldNickName => inputFieldNickName;

    public Label? TmpNickNameError => tmpNickNameError;

    public Button? ButtonVirtualCurrencyHolder => buttonVirtualCurrencyHolder;

    /// <summary>The id of the badge shown.</summary>
    public int BadgeCounter => badgeCounter;

    /// <summary>The id of the colour shown (it may be one the player does not own).</summary>
    public int ColorCounter => colorCounter;

    /// <summary>Raised when a balance shown on the card changes.</summary>
    public event Action? CurrenciesChanged;

    /// <summary>Raised when the badge or the colour shown changes.</summary>
    public event Action? SelectionChanged;

    private BadgesDataAssetHandler BadgeTable => badges ??= ShopTables.Badges;

    private ColorsDataAssetHandler ColorTable => hexColors ??= ShopTables.Colors;

    private static IKeyValueStorage Storage => GameServices.Storage;

    protected override void Awake()
    {
        inputFieldNickName?.OnEndEdit.AddListener(OnNickNameEndEdit);
        buttonBadge?.OnClick.AddListener(OnButtonBadgeClicked);
        buttonHex?.OnClick.AddListener(OnButtonHexClicked);
        buttonVirtualCurrencyHolder?.OnClick.AddListener(OnButtonVirtualCurrencyHolderClicked);
    }

    protected override void OnDestroy()
    {
        inputFieldNickName?.OnEndEdit.RemoveListener(OnNickNameEndEdit);
        buttonBadge?.OnClick.RemoveListener(OnButtonBadgeClicked);
        buttonHex?.OnClick.RemoveListener(OnButtonHexClicked);
        buttonVirtualCurrencyHolder?.OnClick.RemoveListener(OnButtonVirtualCurrencyHolderClicked);
    }

    /// <summary>
    /// Loads the stored profile, or makes and stores a new one; shows it, asks the backend for the owned items and
    /// statistics and publishes the record. The menu calls it when it starts and after a reset of the statistics.
    /// </summary>
    public void InitializePlayerSettings()
    {
        var fresh = false;
        if (PlayerProperties.SettingsExists())
        {
            LoadPlayerSettings();
        }
        else
        {
            var nickname = CreateRandomNick();
            playerProperties = new PlayerProperties(badgeCounter, colorCounter, nickname, 0, 0);
            playerProperties.unlockedBadges.AddRange(NewPlayerBadges);
            playerProperties.unlockedColors.AddRange(NewPlayerColors);
            ChangeBadge(1);
            ChangeColor(1);
            ChangeStatistics();
            ChangeHonorCurrency(1);
            ChangeGoldCurrency(1);
            playerProperties.FullSave();
            fresh = true;
        }
        SetNickInputField(playerProperties!.NickName ?? string.Empty);
        LoadDataFromServer();
        // A profile made anew here (a first start, or after the local data was lost or reset) may belong to an
        // account the backend already knows: its name, badge and colour are taken from there once it answers.
        if (fresh)
            BackendController.GetOwnProfileRequestEnqueue(OnGetOwnProfileSuccess, OnGetOwnProfileFailure);
        StorageDataManager.PlayerPropertiesData = playerProperties;
    }

    /// <summary>Reads the stored profile and shows it.</summary>
    public void LoadPlayerSettings()
    {
        var loaded = new PlayerProperties();
        loaded.Load();
        playerProperties = loaded;
        ChangeBadge(loaded.MyBadgeId);
        ChangeColor(loaded.MyColorId);
        ChangeHonorCurrency(loaded.CurrencyHonorAmount);
        ChangeGoldCurrency(loaded.CurrencyGoldAmount);
        if (Owner.ActiveInHierarchy && Owner.Scene is { IsLive: true })
            StartRoutine(ShowNicknameNextFrame());
        ChangeStatistics();
    }

    // The field lays out its text only once it has been drawn; putting the name in a frame later shows it whole.
    private IEnumerator ShowNicknameNextFrame()
    {
        yield return null;
        if (playerProperties is { } profile)
            SetNickInputField(profile.NickName ?? string.Empty);
    }

    /// <summary>Queues the reads of the owned badges and colours and of the statistics.</summary>
    public void LoadDataFromServer()
    {
        BackendController.GetPlayerDataRequestEnqueue(OnGetPlayerDataSuccess, OnGetPlayerDataFailure);
        BackendController.GetStatisticsRequestEnqueue(OnGetStatisticsSuccess, OnGetStatisticsFailure);
    }

    // The facade has released the queue before each of these runs.
    private void OnGetPlayerDataSuccess(List<List<int>> unlocked)
    {
        if (playerProperties is not { } profile)
            return;
        if (unlocked.Count < 2)
        {
            Log.Error($"<color=red>The owned items came as {unlocked.Count} list(s) instead of two; keeping the local ones</color>");
            return;
        }
        // The backend's lists replace the local ones entirely, also when they are empty.
        profile.ChangeAndSafetySaveUnlockedBadges(unlocked[0]);
        profile.ChangeAndSafetySaveUnlockedColors(unlocked[1]);
    }

    private void OnGetPlayerDataFailure(BackendError? error) =>
        Log.Warning($"<color=yellow>Owned items not read; keeping the local ones: {error?.GenerateErrorReport()}</color>");

    /// <summary>
    /// The backend's copy of the profile replaces what a new local profile made up: its name when it has one, its
    /// badge and colour when the player owns them (the owned lists came before this answer).
    /// </summary>
    private void OnGetOwnProfileSuccess(OwnProfile own)
    {
        if (IsDestroyed || playerProperties is not { } profile)
            return;
        if (own.DisplayName is { Length: > 0 } name)
            TakeServerName(profile, name);
        if (own.BadgeId is { } badge && profile.unlockedBadges.Contains(badge))
            ChangeBadge(badge);
        if (own.ColorId is { } color && profile.unlockedColors.Contains(color))
            ChangeColor(color);
        profile.Save();
    }

    private void OnGetOwnProfileFailure(BackendError? error) =>
        Log.Warning($"<color=yellow>The backend's profile was not read; keeping the new local one: {error?.GenerateErrorReport()}</color>");

    private void OnGetStatisticsSuccess(StatisticsResult result)
    {
        Log.Info("Received the following Statistics:");
        foreach (var statistic in result.Statistics)
            Log.Info("Statistic (" + statistic.StatisticName + "): " + statistic.Value);
        if (playerProperties is not { } profile)
            return;
        foreach (var statistic in result.Statistics)
        {
            if (statistic.StatisticName == BackendDownloadContentHelper.WinsStatisticStaticText)
                profile.WinMatch = statistic.Value;
            else if (statistic.StatisticName == BackendDownloadContentHelper.LosesStatisticStaticText)
                profile.LooseMatch = statistic.Value;
        }
        ChangeStatistics();
        profile.Save();
    }

    private void OnGetStatisticsFailure(BackendError? error) =>
        Log.Error($"<color=red>Statistics not read: {error?.GenerateErrorReport()}</color>");

    private void OnButtonVirtualCurrencyHolderClicked() => OpenShop();

    private void OpenShop()
    {
        if (bookManager is null)
            Log.Warning("<color=yellow>The profile card has no menu book to open the shop in</color>");
        else
            bookManager.ForceOpenShopPanel();
    }

    private static void ShowText(Label? label, STRINGID id, params object?[] values) => PanelParts.ShowText(label, id, values);
}
