using Tessara.Engine.Core;

namespace Tessara.Engine.Ui.Controls;

/// <summary>Toggles that act as radio buttons: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = [];

    /// <summary>Whether a press may turn the toggle that is on off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The enabled toggles of the group.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (var i = 0; i < toggles.Count; i++)
            {
                if (toggles[i].IsOn)
                    return toggles[i];
            }
            return null;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (toggles.Contains(toggle))
            return;
        toggles.Add(toggle);
        // A toggle that joins already on wins over the one that was on before it.
        if (toggle.IsOn)
            TurnOthersOff(toggle, notify: false);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (ReferenceEquals(t, keep) || !t.IsOn)
                continue;
            if (notify)
                t.IsOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (notify)
                toggles[i].IsOn = false;
            else
                toggles[i].SetIsOnWithoutNotify(false);
        }
    }

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map) =>
        // The copied toggles join again when they are enabled.
        toggles.Clear();
}
