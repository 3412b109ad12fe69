using System.Numerics;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Platform;

/// <summary>Orientation from the window size the host passes each frame; the same on the desktop and in tests.</summary>
public sealed class WindowOrientation : IScreenOrientation
{
    public WindowOrientation()
        : this(new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight))
    {
    }

    public WindowOrientation(Vector2 initialSize) => IsLandscape = initialSize.X >= initialSize.Y;

    public bool IsLandscape { get; private set; }

    public bool PreferLandscape { get; set; } = true;

    public event Action<bool>? OrientationChanged;

    public void Update(Vector2 size)
    {
        // A minimised window reports no size; it has not turned.
        if (!(size.X > 0 && size.Y > 0))
            return;
        var landscape = size.X >= size.Y;
        if (landscape == IsLandscape)
            return;
        IsLandscape = landscape;
        OrientationChanged?.Invoke(landscape);
    }
}
