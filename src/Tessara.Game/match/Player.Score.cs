using System.Collections;
using System.Globalization;
using LanguageChangerH;
using Tessara.Engine;

namespace Tessara;

public sealed partial class Player
{
    /// <summary>Shows the seat's score.</summary>
    public void SetScoreUI() => ShowScore(score);

    /// <summary>
    /// Raises the shown score by <paramref name="addScore"/> at the end of the frame (a routine), so a battle display
    /// counts up army by army while <see cref="Score"/> already holds the final value. A score text that does not
    /// read "word number" shows the real score instead.
    /// </summary>
    public IEnumerator SetFakeScoreUI(int addScore)
    {
        var text = tmpScore?.Text ?? string.Empty;
        // "word number": exactly one space, a number after it (read in place, without splitting the text).
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        if (space >= 0 && text.IndexOf(' ', space + 1) < 0
            && int.TryParse(text.AsSpan(space + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown))
        {
            yield return Wait.EndOfFrame;
            ShowScore(shown + addScore);
            yield break;
        }
        SetScoreUI();
    }

    /// <summary>Fires the score text's "Bump".</summary>
    public void BumpTmpScore() => scoreAnimator?.SetTrigger(BumpTrigger);

    private void ShowScore(int value) => scoreText?.SetText(STRINGID.Score_With_Value, value);
}
