using Tessara.Engine.Core;

namespace Tessara.Engine.Ui;

/// <summary>Gives a UI subtree a shared opacity, and can make it ignore presses or stop it from being interactable.</summary>
public sealed class OpacityGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, nothing below can be pressed, and presses pass through to what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, the controls below show as disabled and ignore presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When true, groups above this one do not change its opacity or interactability.</summary>
    public bool IgnoreParentGroups { get; set; }
}
