/*
 * Steps a fader frame by frame and compares the group's opacity with values worked out from
 * elapsed time. Scene() builds a panel whose fader drives its own opacity group, plus a separate
 * object that runs routines. Fades begun by FadeIn and FadeOut need no outside runner, while Flash
 * and FadeCanvasGroup return routines that the caller has to start.
 */
using Tessara.Engine.Hosting;
using Tessara.Engine.Timing;
using Tessara.Engine.Ui;
using Tessara.Game.Ui;

namespace Tessara.Game.Tests.Ui;

public sealed class UIFaderTests
{
    /// <summary>Frames as long as a fixed tick, so each frame runs exactly one tick.</summary>
    private const float Frame = GameTime.DefaultFixedDeltaTime;

    private static (HeadlessHost Host, UIFader Fader, OpacityGroup Group, RoutineRunner Caller) Scene(float alpha)
    {
        UIFader fader = null!;
        OpacityGroup group = null!;
        RoutineRunner caller = null!;
        var host = UiTestScene.Create((scene, canvas) =>
        {
            var panel = scene.CreateObject("Warning", canvas);
            group = panel.AddComponent<OpacityGroup>();
            group.Alpha = alpha;
            fader = panel.AddComponent<UIFader>();
            fader.UiElement = group;
            caller = scene.CreateObject("Seat", canvas).AddComponent<RoutineRunner>();
        }, frameSeconds: Frame);
        return (host, fader, group, caller);
    }

    [Fact]
    public void Fades_follow_the_frame_clock_from_the_present_opacity()
    {
        var (host, fader, group, _) = Scene(alpha: 0f);

        fader.FadeIn();
        Assert.Equal(0f, group.Alpha);
        host.Step(10);
        UiTestScene.Near(0.4f, group.Alpha);   // 0.2 s of 0.5 s
        // With the 10 frames before, 0.52 s have passed, just over the 0.5 s fade, so the value
        // must be exactly 1 and not merely near it.
        host.Step(16);
        Assert.Equal(1f, group.Alpha);
        Assert.False(fader.IsFading);

        // SpeedOut is a duration in seconds, not a rate: after 0.1 s the opacity is 1 - 0.1 / 0.25
        // = 0.6.
        fader.SpeedOut = 0.25f;
        fader.FadeOut();
        host.Step(5);
        UiTestScene.Near(0.6f, group.Alpha);   // 0.1 s of 0.25 s
        host.Step(10);
        Assert.Equal(0f, group.Alpha);
        Assert.False(fader.IsFading);
    }

    [Fact]
    public void A_new_fade_takes_over_from_the_running_one()
    {
        var (host, fader, group, _) = Scene(alpha: 1f);
        fader.FadeOut();
        host.Step(10);
        UiTestScene.Near(0.6f, group.Alpha);

        fader.FadeIn();
        host.Step(5);
        // The new fade covers the remaining 0.4 in its full 0.5 s, so 0.1 s gives a fifth of it:
        // 0.6 + 0.08 = 0.68.
        UiTestScene.Near(0.6f + (0.4f * 0.2f), group.Alpha);
        host.Step(30);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Flash_during_a_fade_stops_it_and_fades_in_from_the_present_opacity_then_out()
    {
        var (host, fader, group, caller) = Scene(alpha: 1f);
        fader.FadeOut();
        host.Step(10);
        UiTestScene.Near(0.6f, group.Alpha);

        // The routine runs on another component, yet it must still stop the fade that the fader
        // itself is running.
        caller.StartRoutine(fader.Flash());
        var start = host.Host.Time.TimeAsDouble;
        var samples = new List<(double Elapsed, float Alpha)>();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            samples.Add((host.Host.Time.TimeAsDouble - start, group.Alpha));
        }

        // Rising from 0.6 over the fade-in time: the fade-out no longer runs.
        foreach (var (elapsed, alpha) in samples.Where(s => s.Elapsed < 0.49))
            UiTestScene.Near(0.6f + (0.4f * (float)(elapsed / 0.5)), alpha);
        // FindIndex gives -1 if the peak is never reached, and the indexing below then throws and
        // fails the test.
        var peak = samples.FindIndex(s => s.Alpha >= 0.9999f);
        Assert.InRange(samples[peak].Elapsed, 0.48, 0.52);
        // Then held for the rest of the half second and faded out over half a second.
        var after = samples.Skip(peak).Select(s => s.Alpha).ToList();
        // Equal to its own descending sort means the opacity never rises again after the peak;
        // level stretches are allowed.
        Assert.Equal(after.OrderDescending(), after);
        var gone = samples.FindIndex(s => s.Alpha == 0f);
        Assert.InRange(samples[gone].Elapsed, 0.99, 1.06);
        Assert.False(fader.IsFading);
    }

    [Fact]
    public void A_fade_of_no_length_lands_at_once()
    {
        var (_, fader, group, caller) = Scene(alpha: 0.3f);

        // No frame is stepped afterwards, so the final value has to be set while StartRoutine is
        // still running.
        caller.StartRoutine(fader.FadeCanvasGroup(group, 0.3f, 0.9f, 0f));

        Assert.Equal(0.9f, group.Alpha);
    }
}
