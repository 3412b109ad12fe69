namespace Tessara.Server.Game;

/// <summary>
/// Price of one item; Kind and ItemId together identify it.
/// </summary>
internal sealed record ItemPrice(ItemKind Kind, int ItemId, int Honor, int Gold, bool OwnedFromStart);
