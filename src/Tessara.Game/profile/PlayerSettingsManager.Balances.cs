using LanguageChangerH;
using Tessara.Game.Backend;

namespace Tessara.Game.Profile;

// Balances, statistics and the lock of the card.
public sealed partial class PlayerSettingsManager
{
    /// <summary>Sets the Honor balance (the profile never goes below 0) and shows <paramref name="honor"/> as given.</summary>
    public void ChangeHonorCurrency(int honor)
    {
        if (playerProperties is { } profile)
            profile.CurrencyHonorAmount = honor;
        ShowText(tmpHonorCurrency, STRINGID.Honor_Player_Settings, honor);
        CurrenciesChanged?.Invoke();
    }

    /// <summary>Sets the Gold balance as given and shows it.</summary>
    public void ChangeGoldCurrency(int gold)
    {
        if (playerProperties is { } profile)
            profile.CurrencyGoldAmount = gold;
        ShowText(tmpGoldCurrency, STRINGID.Gold_Player_Settings, gold);
        CurrenciesChanged?.Invoke();
    }

    /// <summary>The backend's balances ("GO" Gold, "RP" Honor) replace the local ones, on the card and in storage.</summary>
    public void ApplyBackendBalances(InventoryResult inventory)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ChangeGoldCurrency(inventory.VirtualCurrency[BackendController.GoldCurrencyCode]);
        ChangeHonorCurrency(inventory.VirtualCurrency[BackendController.HonorCurrencyCode]);
        playerProperties?.SaveCurrencies();
    }

    /// <summary>Shows both balances of the profile again (after a purchase, say).</summary>
    public void UpdateCurrenciesAmount()
    {
        if (playerProperties is not { } profile)
            return;
        ShowText(tmpHonorCurrency, STRINGID.Honor_Player_Settings, profile.CurrencyHonorAmount);
        ShowText(tmpGoldCurrency, STRINGID.Gold_Player_Settings, profile.CurrencyGoldAmount);
        CurrenciesChanged?.Invoke();
    }

    /// <summary>Shows the profile's wins and losses.</summary>
    public void ChangeStatistics()
    {
        if (playerProperties is { } profile)
            ShowText(tmpStatistics, STRINGID.Stats, profile.WinMatch, profile.LooseMatch);
    }

    /// <summary>The rank is not shown on the card.</summary>
    public void ChangeRank()
    {
    }

    /// <summary>
    /// Locks (false) or unlocks (true) the badge and the name for editing, as while the online lobby is entered.
    /// The hexagon stays usable.
    /// </summary>
    public void ToggleActiveChangingPlayerSettings(bool active)
    {
        if (buttonBadge is { } button)
        {
            button.Interactable = active;
            if (button.TargetGraphic is { } image)
                image.Color = active ? button.NormalColor : button.DisabledColor;
        }
        if (inputFieldNickName is { } field)
        {
            field.Interactable = active;
            if (field.TextComponent is { } text)
                text.Color = active ? colorNicknameOnDisableInput.WithAlpha(1f) : colorNicknameOnDisableInput;
        }
    }
}
