using Tessara.Engine.Core;

namespace Shop;

/// <summary>An entry of the shop's list: its scene object, destroyed when the list is built again.</summary>
public interface IShopItem
{
    SceneObject? ShopItemObject { get; set; }
}
