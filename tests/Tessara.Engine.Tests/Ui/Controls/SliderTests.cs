/*
 * Checks how a slider fits a value into its range, follows the pointer and reports changes. The
 * range cases run on a bare component, while the pointer cases build a canvas and go through the
 * headless host. Listeners are attached after the slider is created, so its starting value is not
 * among the recorded ones.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Ui.Controls;

namespace Tessara.Engine.Tests.Ui.Controls;

public class SliderTests
{
    /// <summary>
    /// With whole numbers, 3.5 in 0.5 to 3.5 must give 3, the largest whole number inside, and not
    /// 4. NaN falls back to the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.4f, 4.4f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0.5f, 3.5f, true, 0.6f, 1f)] // rounding to 1 stays inside the range
    [InlineData(0.5f, 3.5f, true, 3.5f, 3f)]
    [InlineData(0.2f, 0.8f, true, 0.7f, 0.8f)] // no whole number inside: the bound wins
    [InlineData(10f, 0f, false, 5f, 5f)] // bounds given the wrong way round
    public void The_value_is_kept_in_range_and_rounded_when_asked(float min, float max, bool whole, float set, float expected)
    {
        var slider = new SceneObject("S").AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Set last, so the value is fitted to the final bounds and rounding mode.
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void A_press_sets_the_value_where_it_lands_and_a_drag_follows_the_pointer_up_to_the_ends()
    {
        var values = new List<float>();
        var host = UiScene.Build(canvas =>
            UiFactory.Slider(canvas, "Volume", 0, 100, 50, new Vector2(600, 44)).OnValueChanged.AddListener(values.Add));
        var slider = host.Find<Slider>("Canvas/Volume");
        var track = slider.TrackRect!.CanvasRect;
        // Maps a fraction of the track to a point on its middle line; 1.6 lies beyond the right
        // end.
        Vector2 At(float t) => new(track.X + (t * track.Width), track.Center.Y);

        host.ClickAt(At(0.25f));
        Assert.Equal(25f, slider.Value, 3);
        Assert.Equal([25f], values.Select(v => MathF.Round(v, 3)));

        host.Drag(At(0.25f), At(0.75f));
        Assert.Equal(75f, slider.Value, 3);
        // The click gave one event, so the drag must have added at least three: it reports on the
        // way, not just at the release.
        Assert.True(values.Count > 3);
        Assert.Equal(new Vector2(0.75f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(At(0.75f).X, slider.HandleRect!.CanvasRect.Center.X, 2);

        host.Drag(At(0.5f), At(1.6f));
        Assert.Equal(100f, slider.Value);
        // The pointer ends left of the track and 200 below its middle; the drag still holds and
        // gives the minimum.
        host.Drag(At(0.5f), new Vector2(track.X - 300, track.Center.Y + 200));
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Without_notify_or_when_not_usable_the_listeners_hear_nothing()
    {
        var values = new List<float>();
        var host = UiScene.Build(canvas =>
        {
            var s = UiFactory.Slider(canvas, "Volume", 0, 1, 0.5f);
            s.OnValueChanged.AddListener(values.Add);
        });
        var slider = host.Find<Slider>("Canvas/Volume");

        slider.SetValueWithoutNotify(0.2f);
        Assert.Equal(0.2f, slider.Value);
        Assert.Equal(new Vector2(0.2f, 1f), slider.FillRect!.AnchorMax);

        slider.Interactable = false;
        host.ClickAt(host.PointIn("Canvas/Volume", 0.9f, 0.5f));
        Assert.Equal(0.2f, slider.Value);
        // Covers both steps above: the silent set and the click on the disabled slider.
        Assert.Empty(values);
    }
}
