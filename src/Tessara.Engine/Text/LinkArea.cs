namespace Tessara.Engine;

/// <summary>The part of one line covered by a link, relative to the label's top-left corner.</summary>
public readonly record struct LinkArea(string Id, Rect Rect);
