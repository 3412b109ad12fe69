using System.Collections;
using LanguageChangerH;
using Shop;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Routines;
using Tessara.Engine.Ui.Effects;
using Tessara.Game.Profile;

namespace Tessara.Game.GameUi;

/// <summary>
/// The result panel of the game scene: the cause of the win or loss, the reward, the remark, and the marks that
/// dissolve into view in the player's own colour. It shows what it is given; the settlement decides the reward.
/// </summary>
internal sealed class MatchResultPanel(MainMenuGamePanelManager screen)
{
    /// <summary>
    /// The header in bold, then the cause. The header is the text of <see cref="STRINGID.Win"/> or
    /// <see cref="STRINGID.Lose"/>; with <paramref name="winnerName"/> (Hot Seats, where both players sit at this
    /// device) it says who won.
    /// </summary>
    public static string CauseText(WinType type, bool win, string? winnerName)
    {
        var title = win && !string.IsNullOrEmpty(winnerName)
            ? LanguageChanger.TextRequestWithAdditionalData(STRINGID.Winner_Named, winnerName)
            : LanguageChanger.TextRequest(win ? STRINGID.Win : STRINGID.Lose);
        var header = "<b>" + title + "</b><br>";
        STRINGID? cause = type switch
        {
            WinType.playerEscaped or WinType.playerSurrender => win ? STRINGID.Win_On_player_Escaped : STRINGID.Lose_On_Player_Escaped,
            WinType.playerTimeUp => win ? STRINGID.Win_On_Player_Time_Up : STRINGID.Lose_On_Player_Time_Up,
            WinType.unavailableMove => win ? STRINGID.Win_On_Player_Unavailable_Move : STRINGID.Lose_On_Player_Unavailable_Move,
            WinType.scoreGained => win ? STRINGID.Win_On_Player_Score_Gained : STRINGID.Lose_On_Player_Score_Gained,
            _ => null,
        };
        if (cause is not { } id)
        {
            Log.Warning("<color=yellow>Not implemented cause</color>");
            return header;
        }
        return header + LanguageChanger.TextRequest(id);
    }

    public void ShowWin(MatchReward reward, WinType type, string? winnerName)
    {
        screen.tmpEndCause?.ForceText(CauseText(type, win: true, winnerName));
        screen.tmpReward?.SetText(STRINGID.Gain_Honor_And_Gold_After_Win, reward.HonorPoints, reward.GoldPoints);
        // The remark speaks to a player who lost or is still playing; the win panel has its own line.
        screen.additionalInfoTMP?.Owner.SetActive(false);
        Show();
    }

    /// <summary>A loss: nothing gained after an escape or a surrender, else the backend's numbers for a loss.</summary>
    public void ShowLoss(MatchReward reward, WinType type)
    {
        screen.tmpEndCause?.ForceText(CauseText(type, win: false, winnerName: null));
        if (type is WinType.playerEscaped or WinType.playerSurrender)
            screen.tmpReward?.SetText(STRINGID.Gain_Nothing);
        else
            screen.tmpReward?.SetText(STRINGID.Gain_Honor_And_Gold_After_Win, reward.HonorPoints, reward.GoldPoints);
        screen.additionalInfoTMP?.SetText(STRINGID.Additional_Info_After_Lose);
        screen.additionalInfoTMP?.Owner.SetActive(true);
        foreach (var mark in screen.imagesStateMark)
        {
            if (mark is not null)
                mark.Texture = screen.loseSprite;
        }
        Show();
    }

    private void Show()
    {
        screen.canvas?.SetActive(true);
        screen.endMatchPanel?.SetActive(true);
        screen.StartRoutine(Dissolve());
    }

    /// <summary>After a moment the result's marks dissolve into view, their burning edge in the player's own colour.</summary>
    private IEnumerator Dissolve()
    {
        yield return Wait.Seconds(MainMenuGamePanelManager.DissolveDelay);
        var color = OwnColor();
        foreach (var mark in screen.imagesStateMark)
        {
            if (mark?.GetComponent<UiDissolve>() is not { } dissolve)
                continue;
            if (color is { } c)
                dissolve.EdgeColor = c;
            dissolve.Play();
        }
    }

    private Color? OwnColor()
    {
        if (StorageDataManager.PlayerPropertiesData is not { } profile)
            return null;
        return (screen.colorsDataAsset ?? ShopTables.Colors).Find(profile.myColorID)?.HexColor;
    }
}
