namespace Tessara.Server.Game;

/// <summary>What a player can own; the numbers are the ones the game's shop uses for its item types.</summary>
internal enum ItemKind
{
    Badge = 0,
    Color = 1,
}
