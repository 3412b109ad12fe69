using Tessara.Engine.Mathematics;

namespace Tessara.Engine.Text;

/// <summary>How a size tag sets the size: not at all, in canvas units, or as a fraction of the label's size.</summary>
internal enum SizeUnit : byte
{
    Inherit,
    Absolute,
    Fraction,
}

/// <summary>The style of a run of shown text as the tags around it set it; unset parts come from the label.</summary>
internal readonly record struct TextStyle(
    bool Bold,
    bool Italic,
    SizeUnit SizeUnit,
    float Size,
    Color? Color,
    string? Link,
    TextAlignment? Alignment);
