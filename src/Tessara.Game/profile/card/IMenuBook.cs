using Tessara.Engine.Core;

namespace Tessara.Game.Profile.Card;

/// <summary>The menu's book of pages as the profile card and the shop use it.</summary>
public interface IMenuBook
{
    /// <summary>The main page, which the shop shows again when the player leaves it.</summary>
    SceneObject? MainMenuPanel { get; }

    /// <summary>Hides every other page and shows the shop.</summary>
    void ForceOpenShopPanel();
}
