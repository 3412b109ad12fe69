using Shop;
using Tessara.Engine.Logging;
using Tessara.Engine.Rendering;
using Tessara.Engine.Ui;
using Tessara.Game.Backend;

namespace Tessara.Game.Profile;

// The badge and the colour shown, and stepping through the owned ones.
public sealed partial class PlayerSettingsManager
{
    /// <summary>
    /// Shows and selects the badge <paramref name="requiredBadgeID"/>; an id the table lacks shows the placeholder
    /// (id 0). Ownership is not checked.
    /// </summary>
    public void ChangeBadge(int requiredBadgeID) => ShowBadge(requiredBadgeID);

    /// <summary>
    /// Shows the colour <paramref name="requiredColorID"/>. An owned colour is also selected and stored; a colour the
    /// player does not own shows the padlock and the profile keeps its colour. An id the table lacks (a colour
    /// of another version, say) shows colour 1 instead.
    /// </summary>
    public void ChangeColor(int requiredColorID)
    {
        var entry = ColorOrFallback(requiredColorID);
        if (entry is null)
            return;
        ShowColor(entry);
        if (playerProperties is not { } profile)
            return;
        if (!profile.unlockedColors.Contains(colorCounter))
        {
            imageColorLocked?.Owner.SetActive(true);
            SelectionChanged?.Invoke();
            return;
        }
        SelectColor();
    }

    /// <summary>Steps to the next owned badge (after the last, the first).</summary>
    public void ChangeBadge()
    {
        if (playerProperties is not { } profile || !TryNextOwned(profile.unlockedBadges, badgeCounter, out var next))
            return;
        ShowBadge(next);
    }

    /// <summary>Steps to the next owned colour (after the last, the first).</summary>
    public void ChangeColor()
    {
        if (playerProperties is not { } profile || !TryNextOwned(profile.unlockedColors, colorCounter, out var next))
            return;
        var entry = ColorOrFallback(next);
        if (entry is null)
            return;
        ShowColor(entry);
        SelectColor();
    }

    /// <summary>Adds a badge to the owned list of the profile in memory (the caller stores it).</summary>
    public void UnlockBadge(int badgeID) => playerProperties?.unlockedBadges.Add(badgeID);

    /// <summary>Adds a colour to the owned list of the profile in memory (the caller stores it).</summary>
    public void UnlockColor(int colorID) => playerProperties?.unlockedColors.Add(colorID);

    /// <summary>Falls back to colour 1 and badge 1 when the ones shown are not owned (before a match, say).</summary>
    public void SetPlayerUnlockedSettings()
    {
        if (playerProperties is not { } profile)
            return;
        if (!profile.unlockedColors.Contains(colorCounter))
            ChangeColor(1);
        if (!profile.unlockedBadges.Contains(badgeCounter))
            ChangeBadge(1);
    }

    /// <summary>With one owned badge (or none) there is nothing to step to: the press leads to the shop instead.</summary>
    public void OnButtonBadgeClicked()
    {
        if (playerProperties is not { } profile)
            return;
        if (profile.unlockedBadges.Count <= 1)
        {
            OpenShop();
            return;
        }
        ChangeBadge();
        profile.Save();
        RegisterShownItems(profile);
    }

    public void OnButtonHexClicked()
    {
        if (playerProperties is not { } profile)
            return;
        ChangeColor();
        profile.Save();
        RegisterShownItems(profile);
    }

    // The backend keeps the player's choice, so that a new install or a lost local profile finds it again.
    private static void RegisterShownItems(PlayerProperties profile) =>
        BackendController.RegisterShownItemsRequestEnqueue(profile.MyBadgeId, profile.MyColorId);

    /// <summary>
    /// The id after <paramref name="shown"/> in <paramref name="owned"/>, or the first after the last; an id not in
    /// the list counts as the first position. False for an empty list.
    /// </summary>
    internal static bool TryNextOwned(List<int> owned, int shown, out int next)
    {
        next = 0;
        if (owned.Count == 0)
        {
            Log.Warning("<color=yellow>Nothing owned to step to</color>");
            return false;
        }
        var position = Math.Max(0, owned.IndexOf(shown));
        next = owned[position == owned.Count - 1 ? 0 : position + 1];
        return true;
    }

    private void ShowBadge(int requiredBadgeID)
    {
        var table = BadgeTable;
        var entry = table.Find(requiredBadgeID);
        if (entry is null)
        {
            if (table.Count == 0)
            {
                Log.Error("<color=red>The badge table is empty</color>");
                return;
            }
            Log.Warning($"<color=yellow>Badge {requiredBadgeID} is not in the table; showing the placeholder</color>");
            badgeCounter = 0;
            entry = table.BadgesPropertiesList[0];
        }
        else
        {
            badgeCounter = entry.BadgeId;
        }
        if (buttonBadge is { } button && (button.TargetGraphic ?? button.GetComponent<Image>()) is Image badgeImage)
            badgeImage.Texture = entry.SpriteBadge;
        if (imageBadgeInHex is { } inHex)
            inHex.Texture = entry.SpriteBadge;
        if (playerProperties is { } profile)
            profile.MyBadgeId = badgeCounter;
        Storage.SetInt(PlayerStorageKeys.PlayerBadgeID, badgeCounter);
        SelectionChanged?.Invoke();
    }

    /// <summary>The colour entry of <paramref name="colorID"/>, or the table's entry 1 when it has none; null for an empty table.</summary>
    private ColorsPropertiesHolder? ColorOrFallback(int colorID)
    {
        var table = ColorTable;
        if (table.Find(colorID) is { } entry)
            return entry;
        Log.Warning($"<color=yellow>Colour {colorID} is not in the table; showing colour 1</color>");
        if (table.Count > 1)
            return table.ColorsPropertiesList[1];
        if (table.Count == 1)
            return table.ColorsPropertiesList[0];
        Log.Error("<color=red>The colour table is empty</color>");
        return null;
    }

    private void ShowColor(ColorsPropertiesHolder entry)
    {
        colorCounter = entry.ColorId;
        if (buttonHex is { } button && (button.TargetGraphic ?? button.GetComponent<Image>()) is Image hexagon)
            hexagon.Color = entry.HexColor;
    }

    /// <summary>Makes the colour shown the profile's and stores it.</summary>
    private void SelectColor()
    {
        imageColorLocked?.Owner.SetActive(false);
        if (playerProperties is { } profile)
            profile.MyColorId = colorCounter;
        Storage.SetInt(PlayerStorageKeys.PlayerColorID, colorCounter);
        SelectionChanged?.Invoke();
    }
}
