using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;

namespace Tessara.Engine.World;

/// <summary>
/// The look of one renderer: named colour and number properties. Every material offers "_Color" (multiplied with
/// the renderer's tint), "_OutlineWidth" (1 draws no outline; above 1 a ring grows round the shape) and
/// "_OutlineColor"; other names can be stored and read back. Each renderer owns its own material.
/// </summary>
public sealed class Material : ITemplateCopyable
{
    public const string ColorProperty = "_Color";
    public const string OutlineWidthProperty = "_OutlineWidth";
    public const string OutlineColorProperty = "_OutlineColor";

    /// <summary>The outline width that draws no outline.</summary>
    public const float NoOutline = 1f;

    private Dictionary<string, Color>? colors;
    private Dictionary<string, float>? floats;

    public Material(string name = "Sprite") => Name = name;

    /// <summary>A copy of <paramref name="source"/> with all its properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        OutlineWidth = source.OutlineWidth;
        OutlineColor = source.OutlineColor;
        if (source.colors is not null)
            colors = new Dictionary<string, Color>(source.colors, StringComparer.Ordinal);
        if (source.floats is not null)
            floats = new Dictionary<string, float>(source.floats, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>The "_Color" property.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The "_OutlineWidth" property.</summary>
    public float OutlineWidth { get; set; } = NoOutline;

    /// <summary>The "_OutlineColor" property.</summary>
    public Color OutlineColor { get; set; } = Color.White;

    public bool HasOutline => OutlineWidth > NoOutline;

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ColorProperty)
            Color = value;
        else if (name == OutlineColorProperty)
            OutlineColor = value;
        else
            (colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The colour property <paramref name="name"/>; clear (all zero) when the material has none by that name.</summary>
    public Color GetColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ColorProperty)
            return Color;
        if (name == OutlineColorProperty)
            return OutlineColor;
        return colors is not null && colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (float.IsNaN(value))
            throw new ArgumentException($"Material property '{name}' cannot be NaN.", nameof(value));
        if (name == OutlineWidthProperty)
            OutlineWidth = value;
        else
            (floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The number property <paramref name="name"/>; 0 when the material has none by that name.</summary>
    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == OutlineWidthProperty)
            return OutlineWidth;
        return floats is not null && floats.TryGetValue(name, out var f) ? f : 0f;
    }

    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name is ColorProperty or OutlineWidthProperty or OutlineColorProperty
            || (colors?.ContainsKey(name) ?? false)
            || (floats?.ContainsKey(name) ?? false);
    }

    object ITemplateCopyable.CopyForTemplate(TemplateCopyMap map) => new Material(this);

    public override string ToString() => Name;
}
