using System.Numerics;

namespace Tessara.Engine.Platform;

/// <summary>Landscape or portrait, from the shape of the window.</summary>
public interface IScreenOrientation
{
    /// <summary>True when the window is at least as wide as it is high.</summary>
    bool IsLandscape { get; }

    /// <summary>The game's wish for landscape; a desktop window cannot turn, so it is only recorded.</summary>
    bool PreferLandscape { get; set; }

    /// <summary>Given the window's size by the host; a size across the line between the two raises <see cref="OrientationChanged"/>.</summary>
    void Update(Vector2 size);

    /// <summary>Raised with the new <see cref="IsLandscape"/> when the window turns.</summary>
    event Action<bool>? OrientationChanged;
}
