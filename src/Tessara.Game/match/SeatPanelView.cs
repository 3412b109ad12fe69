using System.Collections;
using System.Globalization;
using LanguageChangerH;
using Tessara.Engine.Animation;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Routines;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Effects;

namespace Tessara;

/// <summary>
/// The on-screen panel of a seat: name, badge and colour sample, score with its "Bump", clock, turn label with the
/// badge's shine, the confirm and repeat buttons, and the warning of a missing connection. It shows what the seat
/// holds; it decides nothing.
/// </summary>
internal sealed class SeatPanelView(Player seat)
{
    private string shownTimer = string.Empty;
    private float preparedClockSeconds = -1f;

    /// <summary>Finds the score's and the badge's helpers on their objects where the scene set none.</summary>
    public void FindParts()
    {
        seat.scoreAnimator ??= seat.tmpScore?.Owner.GetComponent<Animator>();
        seat.badgeShine ??= seat.imageBadgeDeterminantHex?.Owner.GetComponent<UiShine>();
        if (seat.tmpScore is { } score)
            seat.scoreText ??= score.Owner.GetComponent<LanguageChangerComponent>() ?? score.Owner.AddComponent<LanguageChangerComponent>();
    }

    /// <summary>The badge picture, the colour sample and the name.</summary>
    public void ShowProfile(Texture? badge, Color color, string name)
    {
        if (seat.imageBadgeDeterminantHex is { } badgeImage)
            badgeImage.Texture = badge;
        ShowColor(color);
        if (seat.tmpNickname is { } nickname)
            nickname.Text = name;
    }

    public void ShowColor(Color color)
    {
        if (seat.imageColorDeterminantHex is { } sample)
            sample.Color = color;
    }

    /// <summary>The turn label and the badge's shine, on while the seat holds the turn.</summary>
    public void ShowTurn(bool shown)
    {
        if (shown)
            seat.badgeShine?.Play();
        else
            seat.badgeShine?.Stop();
        seat.tmpTurnState?.Owner.SetActive(shown);
        // The lower half tells of the seat's last army while the turn is the other seat's.
        seat.lastArmy?.SetVisible(!shown);
    }

    public void ShowRepeatButton(bool shown) => seat.repeatLastMoveButton?.Owner.SetActive(shown);

    public void ShowScore(int value) => seat.scoreText?.SetText(STRINGID.Score_With_Value, value);

    /// <summary>
    /// Raises the shown score by <paramref name="addScore"/> at the end of the frame (a routine), so a battle display
    /// counts up army by army while the seat's score already holds the final value. A score text that does not read
    /// "word number" shows the real score instead.
    /// </summary>
    public IEnumerator CountScoreUp(int addScore)
    {
        var text = seat.tmpScore?.Text ?? string.Empty;
        // "word number": exactly one space, a number after it (read in place, without splitting the text).
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        if (space >= 0 && text.IndexOf(' ', space + 1) < 0
            && int.TryParse(text.AsSpan(space + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown))
        {
            yield return Wait.EndOfFrame;
            ShowScore(shown + addScore);
            yield break;
        }
        ShowScore(seat.Score);
    }

    /// <summary>Fires the score text's "Bump".</summary>
    public void Bump() => seat.scoreAnimator?.SetTrigger(Player.BumpTrigger);

    /// <summary>The seat's clock, in minutes and seconds.</summary>
    public void ShowTimer()
    {
        var secondsRemaining = seat.SecondsRemaining;
        // A clock set to a new time makes the texts it will count down through now, not one per second as it runs.
        if (secondsRemaining > preparedClockSeconds)
        {
            ClockText.Prepare(secondsRemaining);
            preparedClockSeconds = secondsRemaining;
        }
        var text = ClockText.Format(secondsRemaining);
        if (ReferenceEquals(text, shownTimer))
            return;
        shownTimer = text;
        if (seat.tmpTimer is { } timer)
            timer.Text = text;
    }

    /// <summary>The clock shows "00:00".</summary>
    public void SetFakeTimer()
    {
        shownTimer = "00:00";
        if (seat.tmpTimer is { } timer)
            timer.Text = shownTimer;
    }

    /// <summary>Name and clock in the online colour (true) or the offline one.</summary>
    public void ShowOnline(bool state)
    {
        var textColor = state ? seat.onlineColor : seat.offlineColor;
        if (seat.tmpNickname is { } nickname)
            nickname.Color = textColor;
        if (seat.tmpTimer is { } timer)
            timer.Color = textColor;
    }

    /// <summary>Gives the turn label a fixed text of its own, which a change of language leaves as it is.</summary>
    public void SetTurnStateText(string text)
    {
        if (seat.tmpTurnState is not { } label)
            return;
        if (label.Owner.GetComponent<LanguageChangerComponent>() is { } localised)
            localised.ForceText(text);
        else
            label.Text = text;
    }

    /// <summary>Switches the confirm button with every picture and text under it.</summary>
    public void SetConfirmButtonEnabled(bool state)
    {
        if (seat.buttonConfirmMove is not { } button)
            return;
        // Nobody at the device confirms the computer's moves.
        state &= !seat.IsComputerControlled;
        button.Interactable = state;
        SetGraphicsEnabled(button.Owner, state);
    }

    public void FlashConnectionWarning()
    {
        if (seat.connectionWarningPanel is { } warning && seat.IsActiveAndEnabled)
            seat.StartRoutine(warning.Flash());
    }

    private static void SetGraphicsEnabled(SceneObject obj, bool state)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement element)
                element.Enabled = state;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            SetGraphicsEnabled(children[i], state);
    }
}
