using Tessara.Engine.Core;

namespace Tessara.Game.Menu;

/// <summary>
/// One press of the back key leaves one page. Pages that take the key ask here first: the first to ask in a frame
/// gets it, so a page shown by that press does not see the same press and leave at once too.
/// </summary>
public static class MenuBackKey
{
    /// <summary>True when the back key went down this frame and no other page has taken it yet.</summary>
    public static bool Take(Component page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (!page.Input.BackPressed)
            return false;
        var game = RunningGame.Of(page.Host);
        var frame = page.Time.FrameCount;
        if (game.BackKeyTakenFrame == frame)
            return false;
        game.BackKeyTakenFrame = frame;
        return true;
    }
}
