using System.Globalization;
using LanguageChangerH;
using Shop;
using Tessara.Engine.Core;
using Tessara.Engine.Logging;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Backend;
using Tessara.Realtime.Client;
using static Tessara.Game.Backend.BackendDownloadContentHelper;

namespace MyNetworkConnection;

/// <summary>
/// One row of the room browser: the host's nickname, badge, wins and losses, fetched from the backend by the host's
/// account id that the room lists, and the room's turn and bonus time. The nickname is another player's choice and
/// is drawn as plain text. A row that is gone when an answer comes only releases the queue.
/// </summary>
public sealed class RoomListing : Component
{
    public const string NotAvailableText = "n/a";
    public const string UnknownWarriorText = "Unknown Warrior";

    public BadgesDataAssetHandler? badgesDataAsset;
    public Label? tmpNickname;
    public Label? tmpWins;
    public Label? tmpLoses;
    public LanguageChangerComponent? tmpTime;
    public LanguageChangerComponent? tmpBonusTime;
    public Image? imageBadge;
    public Button? buttonRoomHolder;

    private RoomInfo? roomInfo;

    /// <summary>Counts the fillings of this row, so that answers to an earlier filling are told apart.</summary>
    private int filling;

    public RoomInfo? Info => roomInfo;

    public Button? ButtonRoomHolder => buttonRoomHolder;

    /// <summary>Keeps the room's entry and fills the row from it, asking the backend for the host's data.</summary>
    public void Initialize(RoomInfo info)
    {
        roomInfo = info ?? throw new ArgumentNullException(nameof(info));
        var current = ++filling;
        tmpBonusTime?.SetText(STRINGID.List_Room_Entry_Bonus_Time, TimeText(info, TessaraGame.ROOM_PROPERTIES_BONUS_DURATION_TIME, 1f, STRINGID.Second));
        tmpTime?.SetText(STRINGID.List_Room_Entry_Game_Time, TimeText(info, TessaraGame.ROOM_PROPERTIES_TIME_DURATION_ON_START, 60f, STRINGID.Minute));
        if (!info.CustomProperties.TryGetValue(TessaraGame.ROOM_MASTER_CLIENT_BACKEND_ID, out var value) || value is not string { Length: > 0 } hostId)
        {
            ShowDataFallback();
            SetNickname(UnknownWarriorText);
            return;
        }
        BackendController.DownloadPlayerEntireDataRequestEnqueue(hostId,
            data => OnPlayerDataReceived(current, data),
            _ => OnPlayerDataFailure(current));
        BackendController.GetAccountInfoRequestEnqueue(hostId,
            account => OnAccountInfoReceived(current, account),
            _ => OnAccountInfoFailure(current));
    }

    /// <summary>"3 min" for a turn of 180 seconds, "10 s" for a bonus of 10; "-- min" when the room does not list it.</summary>
    public static string TimeText(RoomInfo info, string key, float divisor, STRINGID unit)
    {
        ArgumentNullException.ThrowIfNull(info);
        var unitText = LanguageChanger.TextRequest(unit);
        if (!info.CustomProperties.TryGetValue(key, out var value) || !TryNumber(value, out var seconds))
            return "-- " + unitText;
        return (seconds / divisor).ToString("0.##", CultureInfo.InvariantCulture) + " " + unitText;
    }

    private static bool TryNumber(object? value, out float number)
    {
        switch (value)
        {
            case float f:
                number = f;
                return true;
            case int i:
                number = i;
                return true;
            case double d:
                number = (float)d;
                return true;
            default:
                number = 0f;
                return false;
        }
    }

    private bool IsShown(int current) => !IsDestroyed && !Owner.IsDestroyed && current == filling;

    private void OnPlayerDataReceived(int current, AllData data)
    {
        BackendController.ReleaseDispatcher();
        if (!IsShown(current))
            return;
        ShowBadge(data.PlayerData.BadgeID);
        SetCount(tmpWins, StatisticValue(data, WinsStatisticStaticText));
        SetCount(tmpLoses, StatisticValue(data, LosesStatisticStaticText));
    }

    private void OnPlayerDataFailure(int current)
    {
        BackendController.ReleaseDispatcher();
        if (!IsShown(current))
            return;
        Log.Error("<color=red> Can't download player data</color>");
        ShowDataFallback();
    }

    private void OnAccountInfoReceived(int current, AccountInfoResult account)
    {
        if (string.IsNullOrEmpty(account.DisplayName))
        {
            OnAccountInfoFailure(current);
            return;
        }
        BackendController.ReleaseDispatcher();
        if (IsShown(current))
            SetNickname(account.DisplayName);
    }

    private void OnAccountInfoFailure(int current)
    {
        BackendController.ReleaseDispatcher();
        if (!IsShown(current))
            return;
        Log.Error("<color=red> Can't get account info </color>");
        SetNickname(UnknownWarriorText);
    }

    private static string StatisticValue(AllData data, string name)
    {
        foreach (var statistic in data.PlayerStats)
        {
            if (statistic.StatisticName == name)
                return statistic.Value.ToString(CultureInfo.InvariantCulture);
        }
        return "0";
    }

    private void ShowDataFallback()
    {
        ShowBadge(null);
        SetCount(tmpWins, NotAvailableText);
        SetCount(tmpLoses, NotAvailableText);
    }

    /// <summary>The badge of that id; the placeholder (or the table's first entry) when there is none.</summary>
    private void ShowBadge(int? badgeId)
    {
        if (imageBadge is null)
            return;
        var table = badgesDataAsset ??= ShopTables.Badges;
        var badge = (badgeId is { } id ? table.Find(id) : null) ?? table.Find(0) ?? table.BadgesPropertiesList.FirstOrDefault();
        imageBadge.Texture = badge?.SpriteBadge;
    }

    private static void SetCount(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private void SetNickname(string name)
    {
        if (tmpNickname is null)
            return;
        // Another player's name: its tags are shown as written, never followed.
        tmpNickname.RichText = false;
        tmpNickname.Text = name;
    }
}
