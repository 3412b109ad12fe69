namespace Tessara.Engine.Text;

/// <summary>Where one UTF-16 unit of the shown text sits: its left edge, its advance and its line.</summary>
public readonly record struct CharacterPlacement(float X, float Advance, int Line);
