using System.Numerics;

namespace Tessara;

/// <summary>Where one cell of the board is shown: its board indices, its scene name and its position.</summary>
public readonly record struct CellPlacement(int X, int Y, string Name, Vector2 Position);
