/*
 * Holds the shared screen colours as read-only static fields, each made once from three byte
 * values when the type is initialised. StartScene takes its clear colour, backdrop and label
 * colours from here, so changing an entry changes each place that names it.
 */
using Tessara.Engine.Mathematics;

namespace Tessara.Desktop;

/// <summary>The colours of the developer screens.</summary>
internal static class Palette
{
    public static readonly Color Background = Color.FromBytes(0x1B, 0x20, 0x2A);
    public static readonly Color Panel = Color.FromBytes(0x25, 0x2C, 0x39);
    public static readonly Color PanelEdge = Color.FromBytes(0x35, 0x3F, 0x50);
    public static readonly Color Field = Color.FromBytes(0x16, 0x1A, 0x22);
    public static readonly Color Text = Color.FromBytes(0xEE, 0xF1, 0xF5);
    public static readonly Color MutedText = Color.FromBytes(0x9A, 0xA5, 0xB5);
    public static readonly Color Accent = Color.FromBytes(0x4C, 0x9A, 0xFF);
    public static readonly Color AccentDark = Color.FromBytes(0x2F, 0x6B, 0xC0);
    public static readonly Color Warm = Color.FromBytes(0xF2, 0xA6, 0x3B);
    public static readonly Color Disabled = Color.FromBytes(0x4A, 0x52, 0x60);
}
