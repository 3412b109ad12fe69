using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Text;

/// <summary>The part of one line covered by a link, relative to the label's top-left corner.</summary>
public readonly record struct LinkArea(string Id, Rect Rect);
