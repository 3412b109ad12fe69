using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;

namespace Tessara.Engine.Text;

/// <summary>
/// Text on a canvas: rich text (see <see cref="RichTextParser"/>) laid out in the label's rectangle with the fonts of
/// <see cref="UiSystem.Fonts"/>. The layout is computed on first use and kept until the text, a style property, the
/// fonts or the rectangle's size change, so drawing a steady label does no layout work and allocates nothing.
/// A new layout is written into the storage of the last one, so a label whose text changes often (a clock)
/// allocates nothing either once that storage has grown, as long as its text carries no tags.
/// The layout is in the label's own units; the object's scale (a pulse, a pop-in) scales the drawn text instead of
/// re-wrapping it. Without fonts (a headless host) nothing is drawn and the layout measures with
/// <see cref="FixedMetricsFace"/>.
/// </summary>
public class Label : UiElement, IPointerClickHandler
{
    public const float DefaultFontSize = 36f;

    /// <summary>The relative difference of box sides that counts as rounding (see <see cref="SameBox"/>).</summary>
    private const float BoxTolerance = 1e-5f;

    private string text = "";
    private float fontSize = DefaultFontSize;
    private bool bold;
    private bool italic;
    private TextAlignment alignment;
    private VerticalAlignment verticalAlignment;
    private bool wordWrap = true;
    private bool richText = true;
    private bool bestFit;
    private float minFontSize = 10f;
    private float lineSpacing = 1f;

    // Anything the layout depends on bumps the version; cached results remember the version they were made for.
    // The style version moves only with the settings (not the text), which the layout settings are made from.
    private int version;
    private int styleVersion;
    private RichTextDocument? document;
    private bool documentCurrent;
    private bool ownPlainDocument;
    private TextLayoutBuffer? buffer;
    private int layoutVersion = -1;
    private FontSet? layoutFonts;
    private Vector2 layoutBox;
    private TextLayout? layoutCopy;
    private int layoutCopyCount = -1;
    private TextLayoutSettings? settings;
    private int settingsStyleVersion = -1;
    private FontSet? settingsFonts;
    private Vector2 settingsBox;
    private int measureVersion = -1;
    private FontSet? measureFonts;
    private float measureWidth;
    private float measureHeight;
    private bool raycastForLinks;

    public Label() => RaycastTarget = false;

    /// <summary>Raised with the link's id when a press starts and ends on the same link.</summary>
    public event Action<string>? LinkClicked;

    /// <summary>The text, with rich-text tags unless <see cref="RichText"/> is off.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal))
                return;
            text = value;
            documentCurrent = false;
            Changed();
            UpdateLinkTarget();
        }
    }

    /// <summary>The base size in canvas units: the height from the font's ascender to its descender.</summary>
    public float FontSize { get => fontSize; set => Set(ref fontSize, NonNegative(value)); }

    public bool Bold { get => bold; set => Set(ref bold, value); }

    public bool Italic { get => italic; set => Set(ref italic, value); }

    /// <summary>The horizontal alignment of lines that no "&lt;align&gt;" tag sets.</summary>
    public TextAlignment Alignment { get => alignment; set => Set(ref alignment, value); }

    public VerticalAlignment VerticalAlignment { get => verticalAlignment; set => Set(ref verticalAlignment, value); }

    public bool WordWrap { get => wordWrap; set => Set(ref wordWrap, value); }

    /// <summary>Whether tags are read; off for text typed by the player, which is shown exactly as written.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value)
                return;
            richText = value;
            documentCurrent = false;
            StyleChanged();
            UpdateLinkTarget();
        }
    }

    /// <summary>Shrinks the text, down to <see cref="MinFontSize"/>, until it fits the rectangle.</summary>
    public bool BestFit { get => bestFit; set => Set(ref bestFit, value); }

    public float MinFontSize { get => minFontSize; set => Set(ref minFontSize, NonNegative(value)); }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, NonNegative(value)); }

    /// <summary>Limits drawing to the label's rectangle.</summary>
    public bool Clip { get; set; }

    /// <summary>The text as the player reads it: tags removed, "&lt;br&gt;" as "\n".</summary>
    public string ShownText => Document.ShownText;

    /// <summary>
    /// The current layout, relative to the rectangle's top-left corner in the label's own units. It is the
    /// caller's to keep: the label makes a copy of its working layout when this is read after a change.
    /// </summary>
    public TextLayout Layout
    {
        get
        {
            var current = CurrentLayout;
            if (layoutCopy is null || layoutCopyCount != LayoutCount)
            {
                layoutCopy = current.ToLayout();
                layoutCopyCount = LayoutCount;
            }
            return layoutCopy;
        }
    }

    /// <summary>How many layouts this label has computed (benchmarks and tests check the cache with it).</summary>
    internal int LayoutCount { get; private set; }

    /// <summary>The width the text needs unwrapped and the height it needs at the current width, in the label's units.</summary>
    public Vector2 PreferredSize => CurrentLayout.PreferredSize;

    /// <summary>The working layout, laid out again when an input changed.</summary>
    private TextLayoutBuffer CurrentLayout
    {
        get
        {
            var fonts = CurrentFonts;
            var box = LocalBox(out _, out _);
            if (buffer is null || layoutVersion != version || !ReferenceEquals(layoutFonts, fonts) || !SameBox(layoutBox, box))
            {
                buffer ??= new TextLayoutBuffer();
                TextLayoutEngine.Layout(Document, Settings(fonts, box), buffer);
                layoutVersion = version;
                layoutFonts = fonts;
                layoutBox = box;
                LayoutCount++;
            }
            return buffer;
        }
    }

    /// <summary>The height the text needs when wrapped at <paramref name="width"/> (at <see cref="FontSize"/>, before any best fit).</summary>
    public float PreferredHeightFor(float width)
    {
        var fonts = CurrentFonts;
        if (measureVersion != version || !ReferenceEquals(measureFonts, fonts) || measureWidth != width)
        {
            // Measuring reads the style from the settings and takes the width on its own.
            measureHeight = TextLayoutEngine.MeasureHeight(Document, Settings(fonts, LocalBox(out _, out _)), width);
            measureVersion = version;
            measureFonts = fonts;
            measureWidth = width;
        }
        return measureHeight;
    }

    /// <summary>The caret before the character at <paramref name="index"/> of <see cref="ShownText"/> (0..length), in canvas units; zero width.</summary>
    public Rect CaretRect(int index)
    {
        var current = CurrentLayout;
        var local = TextLayout.CaretRect(current.ShownText, current.LineSpan, current.CharacterSpan, index);
        LocalBox(out var rect, out var scale);
        return new Rect(rect.X + (local.X * scale.X), rect.Y + (local.Y * scale.Y), local.Width * scale.X, local.Height * scale.Y);
    }

    /// <summary>The caret index (into <see cref="ShownText"/>) nearest to a point in canvas units.</summary>
    public int IndexAt(Vector2 canvasPoint)
    {
        var current = CurrentLayout;
        return TextLayout.IndexAt(current.ShownText, current.LineSpan, current.CharacterSpan, ToLocal(canvasPoint));
    }

    /// <summary>The id of the link under a point in canvas units, or null.</summary>
    public string? LinkAt(Vector2 canvasPoint)
    {
        var links = CurrentLayout.LinkSpan;
        return links.Length == 0 ? null : TextLayout.LinkAt(links, ToLocal(canvasPoint));
    }

    /// <summary>A label that takes presses only for its links is hit only on them, so presses elsewhere reach what lies below.</summary>
    public override bool HitTest(Vector2 canvasPoint) =>
        base.HitTest(canvasPoint) && (!raycastForLinks || LinkAt(canvasPoint) is not null);

    public void OnPointerClick(PointerEvent e)
    {
        var id = LinkAt(e.PressPosition);
        if (id is not null && string.Equals(id, LinkAt(e.Position), StringComparison.Ordinal))
        {
            LinkClicked?.Invoke(id);
            return;
        }
        // Not on a link: the press belongs to the control this label is the caption of.
        ParentClickHandler()?.OnPointerClick(e);
    }

    public override void Draw(UiDrawContext context)
    {
        if (Owner.Host?.Ui.Fonts is null)
            return;
        var glyphs = CurrentLayout.GlyphSpan;
        if (glyphs.Length == 0)
            return;
        LocalBox(out var rect, out var scale);
        var renderer = context.Renderer;
        var px = context.Scale;
        var baseColor = Color;
        if (Clip)
            renderer.PushClip(context.ToScreen(rect));
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var color = context.Fade(g.Color is { } tagged ? tagged with { A = tagged.A * baseColor.A } : baseColor);
            if (color.A <= 0f)
                continue;
            var topLeft = new Vector2(rect.X + (g.X * scale.X), rect.Y + (g.Top * scale.Y)) * px;
            renderer.DrawGlyph(g.Font, g.Codepoint, topLeft, g.Size * scale.Y * px, color);
        }
        if (Clip)
            renderer.PopClip();
    }

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        base.OnCopiedFromTemplate(map);
        // The copy starts with storage of its own.
        buffer = null;
        layoutCopy = null;
        layoutCopyCount = -1;
        settings = null;
        settingsFonts = null;
        layoutFonts = null;
        document = null;
        documentCurrent = false;
        measureFonts = null;
        measureVersion = -1;
        LayoutCount = 0;
    }

    /// <summary>The parsed text. A text without tags refills the label's own plain document instead of making a new one.</summary>
    private RichTextDocument Document
    {
        get
        {
            if (documentCurrent && document is not null)
                return document;
            if (text.Length > 0 && RichTextParser.IsPlain(text, richText))
            {
                if (document is null || !ownPlainDocument)
                {
                    document = RichTextDocument.Plain(text);
                    ownPlainDocument = true;
                }
                else
                {
                    document.SetPlain(text);
                }
            }
            else
            {
                document = RichTextParser.Parse(text, richText);
                ownPlainDocument = false;
            }
            documentCurrent = true;
            return document;
        }
    }

    private FontSet CurrentFonts => Owner.Host?.Ui.Fonts ?? FixedMetricsFace.Fonts;

    /// <summary>The layout settings, made again only when a style property, the fonts or the box changed.</summary>
    private TextLayoutSettings Settings(FontSet fonts, Vector2 box)
    {
        if (settings is null || settingsStyleVersion != styleVersion || !ReferenceEquals(settingsFonts, fonts) || !SameBox(settingsBox, box))
        {
            settings = new TextLayoutSettings
            {
                Fonts = fonts,
                FontSize = fontSize,
                Bold = bold,
                Italic = italic,
                Alignment = alignment,
                VerticalAlignment = verticalAlignment,
                WordWrap = wordWrap,
                RichText = richText,
                LineSpacing = lineSpacing,
                BestFit = bestFit,
                MinFontSize = minFontSize,
                Width = box.X,
                Height = box.Y,
            };
            settingsStyleVersion = styleVersion;
            settingsFonts = fonts;
            settingsBox = box;
        }
        return settings;
    }

    /// <summary>
    /// Whether two boxes are the same but for rounding: a scaled object's rectangle divided by its scale comes
    /// back a hair off its size, and laying out again for that would change nothing.
    /// </summary>
    private static bool SameBox(Vector2 a, Vector2 b) => Near(a.X, b.X) && Near(a.Y, b.Y);

    private static bool Near(float a, float b) => a == b || MathF.Abs(a - b) <= MathF.Max(MathF.Abs(a), MathF.Abs(b)) * BoxTolerance;

    /// <summary>The rectangle in the label's own units (canvas size divided by the accumulated scale).</summary>
    private Vector2 LocalBox(out Rect rect, out Vector2 scale)
    {
        var ui = RectLayout;
        rect = ui.CanvasRect;
        var s = ui.AccumulatedScale;
        scale = new Vector2(s.X == 0 ? 1 : MathF.Abs(s.X), s.Y == 0 ? 1 : MathF.Abs(s.Y));
        return new Vector2(MathF.Abs(rect.Width) / scale.X, MathF.Abs(rect.Height) / scale.Y);
    }

    private Vector2 ToLocal(Vector2 canvasPoint)
    {
        LocalBox(out var rect, out var scale);
        return (canvasPoint - rect.Position) / scale;
    }

    private IPointerClickHandler? ParentClickHandler()
    {
        for (var o = Owner.Parent; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IPointerClickHandler handler && comps[i].IsActiveAndEnabled)
                    return handler;
            }
        }
        return null;
    }

    /// <summary>Links need presses: a label with links becomes a press target unless something else already decided.</summary>
    private void UpdateLinkTarget()
    {
        var hasLinks = Document.HasLinks;
        if (hasLinks && !RaycastTarget)
        {
            RaycastTarget = true;
            raycastForLinks = true;
        }
        else if (!hasLinks && raycastForLinks)
        {
            RaycastTarget = false;
            raycastForLinks = false;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        StyleChanged();
    }

    private void Changed() => version++;

    private void StyleChanged()
    {
        styleVersion++;
        version++;
    }

    private static float NonNegative(float value) => float.IsNaN(value) || value < 0 ? 0 : value;
}
