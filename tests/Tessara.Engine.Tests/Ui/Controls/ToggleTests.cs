/*
 * Checks that a toggle keeps its state, checkmark and change event in step, alone and in a group.
 * Presses go through the headless host, and listeners write what they hear to a list that is
 * compared in order. The group test runs with and without permission to switch the active toggle
 * off.
 */
using System.Numerics;
using Tessara.Engine.Tests.Core;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

public class ToggleTests
{
    [Fact]
    public void A_press_flips_the_toggle_shows_the_checkmark_and_reports_the_new_state()
    {
        var values = new List<bool>();
        var host = UiScene.Build(canvas => UiFactory.Toggle(canvas, "Sound").OnValueChanged.AddListener(values.Add));
        var toggle = host.Find<Toggle>("Canvas/Sound");
        Assert.False(toggle.Checkmark!.Enabled);

        host.Press("Canvas/Sound");
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);

        host.Press("Canvas/Sound");
        Assert.Equal([true, false], values);
        Assert.False(toggle.Checkmark.Enabled);

        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.Checkmark.Enabled);
        toggle.IsOn = true; // unchanged: no event
        // The list is as before, so neither the silent set nor the repeated assignment was
        // reported.
        Assert.Equal([true, false], values);

        toggle.Interactable = false;
        host.Press("Canvas/Sound");
        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], values);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggles_in_a_group_act_as_radio_buttons(bool allowSwitchOff)
    {
        var events = new List<string>();
        var host = UiScene.Build(canvas =>
        {
            var group = canvas.AddComponent<ToggleGroup>();
            group.AllowSwitchOff = allowSwitchOff;
            foreach (var (name, x) in new[] { ("A", 0.3f), ("B", 0.5f), ("C", 0.7f) })
            {
                // A starts on, and its listener is added afterwards, so that first state leaves no
                // entry in the events.
                var t = UiFactory.Toggle(canvas, name, isOn: name == "A", group: group);
                t.RectLayout.Place(new Vector2(x, 0.5f), new Vector2(48, 48));
                t.OnValueChanged.AddListener(on => events.Add($"{name}{(on ? "+" : "-")}"));
            }
        });
        var group = host.Find<ToggleGroup>("Canvas");

        host.Press("Canvas/B");
        // The order matters: the toggle that goes off reports before the one that comes on.
        Assert.Equal(["A-", "B+"], events);
        Assert.Same(host.Find<Toggle>("Canvas/B"), group.ActiveToggle);

        events.Clear();
        host.Press("Canvas/B");
        // Pressing the active toggle again turns it off, leaving no active one, when that is
        // allowed; otherwise nothing changes and no event is sent.
        Assert.Equal(allowSwitchOff ? ["B-"] : [], events);
        Assert.Equal(allowSwitchOff ? null : host.Find<Toggle>("Canvas/B"), group.ActiveToggle);

        // Setting the state in code keeps the group rule as a press does.
        host.Find<Toggle>("Canvas/C").IsOn = true;
        Assert.Same(host.Find<Toggle>("Canvas/C"), group.ActiveToggle);
        Assert.False(host.Find<Toggle>("Canvas/A").IsOn);
        Assert.False(host.Find<Toggle>("Canvas/B").IsOn);
    }
}
