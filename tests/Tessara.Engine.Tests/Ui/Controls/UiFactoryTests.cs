/*
 * Checks that controls made by UiFactory work as whole objects, with their captions, boxes and
 * text areas. One test presses the parts of a button and a toggle; the other copies a template
 * with an input field and types into both copies. Children are found by path, so the names given
 * here and those the factory gives its parts must match.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Input;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

public class UiFactoryTests
{
    [Fact]
    public void Built_controls_work_through_their_captions_and_children()
    {
        var clicks = 0;
        var host = UiScene.Build(canvas =>
        {
            var panel = UiFactory.Panel(canvas, "Panel", new Vector2(1600, 900));
            var ok = UiFactory.Button(panel.Owner, "Ok", "Play");
            ok.RectLayout.Place(new Vector2(0.5f, 0.1f), new Vector2(320, 64));
            ok.OnClick.AddListener(() => clicks++);
            UiFactory.Toggle(panel.Owner, "Sound", "Sound effects", isOn: true).RectLayout.Place(new Vector2(0.5f, 0.3f), new Vector2(400, 48));
            UiFactory.Label(panel.Owner, "Title", "<b>Settings</b>").RectLayout.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 60));
        });

        Assert.Equal("Play", host.LabelText("Canvas/Panel/Ok"));
        // The tags are markup and do not appear in the label's text.
        Assert.Equal("Settings", host.LabelText("Canvas/Panel/Title"));
        host.Press("Canvas/Panel/Ok");
        host.ClickAt(host.ScreenCenterOf(host.Find("Canvas/Panel/Ok/Label")));
        // One click came from the button itself and one from its caption.
        Assert.Equal(2, clicks);

        // A press on the caption flips the toggle as a press on the box does.
        var toggle = host.Find<Toggle>("Canvas/Panel/Sound");
        host.ClickAt(host.ScreenCenterOf(host.Find("Canvas/Panel/Sound/Label")));
        Assert.False(toggle.IsOn);
        host.ClickAt(host.ScreenCenterOf(host.Find("Canvas/Panel/Sound/Box")));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
    }

    [Fact]
    public void A_built_input_field_takes_typing_and_a_copy_of_it_keeps_its_own_text()
    {
        // The template stays outside the canvas; just its copies are placed there.
        var template = new SceneObject("Row");
        template.AddComponent<UiRect>().Stretch();
        UiFactory.InputField(template, "Field", "Type here").RectLayout.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 64));

        var host = UiScene.Build(canvas =>
        {
            var a = SceneObject.Instantiate(template, canvas);
            a.Name = "A";
            // The two copies get opposite insets of 540, so their fields do not cover each other
            // and a press reaches the intended one.
            a.RequireComponent<UiRect>().Stretch(0, 0, 0, 540);
            var b = SceneObject.Instantiate(template, canvas);
            b.Name = "B";
            b.RequireComponent<UiRect>().Stretch(0, 540, 0, 0);
        });

        host.Press("Canvas/A/Field");
        host.Type("first");
        // Typing goes to the field pressed last, so this press moves it from A to B; A must keep
        // "first" although Enter was not pressed there.
        host.Press("Canvas/B/Field");
        host.Type("second");
        host.PressKey(Key.Enter);

        Assert.Equal("first", host.Find<InputField>("Canvas/A/Field").Text);
        Assert.Equal("second", host.Find<InputField>("Canvas/B/Field").Text);
        Assert.Equal("second", host.LabelText("Canvas/B/Field"));
        // A holds text, so its placeholder must be hidden.
        Assert.False(host.Find<Label>("Canvas/A/Field/Text Area/Placeholder").Enabled);
    }
}
