using System.Globalization;
using Shop;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Game.Profile;
using static Tessara.Game.Backend.BackendDownloadContentHelper;

namespace Tessara.Game.Backend.HallOfFame;

/// <summary>
/// One row of the hall of fame: rank, badge, display name and the three statistics of one account. The name is
/// another player's choice and is drawn as plain text; the player's own row is lit.
/// </summary>
public sealed class HallOfFameEntry : Component
{
    public static readonly Color OwnRowColor = new(1f, 1f, 1f, 0.3059f);

    public Label? tmpRank;
    public Image? badgeImage;
    public Label? tmpName;
    public Label? tmpAllMatches;
    public Label? tmpWins;
    public Label? tmpLoses;

    /// <summary>Shown and hidden with the row; its text is the template's.</summary>
    public Label? tmpResult;

    public SceneObject? separator;
    public BadgesDataAssetHandler? badgesDataAsset;

    /// <summary>The row's own picture, lit on the player's own row.</summary>
    public Image? rowImage;

    public void Initialize(LeaderboardEntry entry, AllData playerData)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(playerData);
        SetText(tmpRank, (entry.Position + 1).ToString(CultureInfo.InvariantCulture));
        if (badgeImage is not null)
        {
            var table = badgesDataAsset ??= ShopTables.Badges;
            badgeImage.Texture = (table.Find(playerData.PlayerData.BadgeID) ?? table.BadgesPropertiesList.FirstOrDefault())?.SpriteBadge;
        }
        if (tmpName is not null)
        {
            tmpName.RichText = false;
            tmpName.Text = entry.DisplayName ?? string.Empty;
        }
        SetText(tmpAllMatches, StatisticText(playerData, AllMatchesStatisticStaticText));
        SetText(tmpWins, StatisticText(playerData, WinsStatisticStaticText));
        SetText(tmpLoses, StatisticText(playerData, LosesStatisticStaticText));
        if (rowImage is not null && entry.AccountId == StorageDataManager.BackendID)
            rowImage.Color = OwnRowColor;
    }

    /// <summary>Shows or hides the row's parts together.</summary>
    public void ToggleActive(bool active)
    {
        tmpRank?.Owner.SetActive(active);
        badgeImage?.Owner.SetActive(active);
        tmpName?.Owner.SetActive(active);
        tmpAllMatches?.Owner.SetActive(active);
        tmpWins?.Owner.SetActive(active);
        tmpLoses?.Owner.SetActive(active);
        tmpResult?.Owner.SetActive(active);
        separator?.SetActive(active);
    }

    /// <summary>The value of the statistic of that name, or "0" when the record has none.</summary>
    public static string StatisticText(AllData data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var statistic in data.PlayerStats)
        {
            if (statistic.StatisticName == name)
                return statistic.Value.ToString(CultureInfo.InvariantCulture);
        }
        return "0";
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
