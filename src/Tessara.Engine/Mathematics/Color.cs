/*
 * Holds a colour as four floats and converts it to and from bytes and text. Construction and
 * arithmetic do not clamp components, so values outside 0..1 survive until the byte properties
 * bring them into range. TryParse sends text starting with '#' to TryHex and matches anything else
 * against a fixed list of names.
 */
using System.Globalization;

namespace Tessara.Engine.Mathematics;

/// <summary>A colour with straight (not premultiplied) components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is multiplied too: White leaves a colour unchanged, while a tint with alpha 0.5 halves
    /// its opacity.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between the two ends: t = 1.5 gives b, not a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Rounds before clamping, so bytes passed through FromBytes come back unchanged; 0.5 gives
    /// 127.5 and then 128, and 1.2 gives 306 and then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a common colour name as used in rich text.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // Failed parses leave White here, so only the return value tells them from a real white.
        color = White;
        // Outer spaces go first, then quotes, so spaces inside the quotes remain and prevent a
        // match.
        text = text.Trim().Trim('"');
        if (text.Length > 0 && text[0] == '#')
        {
            var hex = text[1..];
            if (hex.Length == 3 && TryHex(hex, 1, out var c3))
            {
                color = c3;
                return true;
            }
            if ((hex.Length == 6 || hex.Length == 8) && TryHex(hex, 2, out var c6))
            {
                color = c6;
                return true;
            }
            return false;
        }
        switch (text.ToString().ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "orange": color = FromBytes(255, 128, 0); return true;
            case "purple": color = FromBytes(160, 32, 240); return true;
            case "grey":
            case "gray": color = Gray; return true;
            default: return false;
        }
    }

    private static bool TryHex(ReadOnlySpan<char> hex, int digits, out Color color)
    {
        color = White;
        Span<float> parts = stackalloc float[4];
        // Alpha stays opaque unless a fourth group overwrites it: six digits in pairs make three
        // groups, eight make four.
        parts[3] = 1f;
        var count = hex.Length / digits;
        for (var i = 0; i < count; i++)
        {
            if (!int.TryParse(hex.Slice(i * digits, digits), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return false;
            // Multiplying by 17 repeats a single digit: F is 15 * 17 = 255, the same as FF.
            parts[i] = digits == 1 ? v * 17 / 255f : v / 255f;
        }
        color = new Color(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }
}
