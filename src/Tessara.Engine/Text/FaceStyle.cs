namespace Tessara.Engine.Text;

/// <summary>The four faces of a font family that labels use.</summary>
public enum FaceStyle
{
    Regular,
    Bold,
    Italic,
    BoldItalic,
}
