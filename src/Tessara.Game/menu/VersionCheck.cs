using Tessara.Game.Backend;

namespace Tessara.Game.Menu;

/// <summary>
/// The version rule: the app's own version and the backend's "CURRENT_GAME_VERSION" are compared as texts, exactly.
/// Any difference, newer or older, means the player is offered the store page kept under "App_URL".
/// </summary>
public static class VersionCheck
{
    /// <summary>True when the title data names another version than the app's; <paramref name="appUrl"/> is then its store address.</summary>
    public static bool IsDifferent(IReadOnlyDictionary<string, string> titleData, out string appUrl)
    {
        ArgumentNullException.ThrowIfNull(titleData);
        appUrl = string.Empty;
        if (!titleData.TryGetValue(BackendController.CurrentGameVersionKey, out var current))
            return false;
        if (string.Equals(current, GameServices.Platform.AppInfo.Version, StringComparison.Ordinal))
            return false;
        appUrl = titleData.TryGetValue(BackendController.AppUrlKey, out var url) ? url ?? string.Empty : string.Empty;
        return true;
    }
}
