/*
 * Checks tweens, easing curves and shakes on a headless host whose frames are stepped by hand, so
 * elapsed time comes from the step count and not from a real clock. Each host test gets a host and
 * a target object from Create, which adds the component under test through setUp; the test then
 * starts an effect, steps frames and reads the target's transform or colour. Completion callbacks
 * are counted or flagged, because an effect can end by running out, by being completed, or by
 * being stopped, and stopping must not report completion. The easing theory needs no host and
 * calls the curves directly.
 */
using System.Numerics;
using Tessara.Engine.Animation;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;
using static Tessara.Engine.Tests.Animation.AnimationHost;

namespace Tessara.Engine.Tests.Animation;

public class TweenTests
{
    [Fact]
    public void A_tween_moves_with_the_frame_clock_and_completes_once()
    {
        var headless = Create(out var target, setUp: o => o.AddComponent<TweenOwner>());
        var owner = target.GetComponent<TweenOwner>()!;
        var completions = 0;

        // The scale goes from 1 to 3 in 0.4 s and gains 0.5 a step, so one step here is 0.1 s. Six
        // steps run two past the end, which shows that the value holds at 3 and the callback does
        // not fire again.
        var tween = owner.TweenScale(3f, 0.4f, Ease.Linear, () => completions++);
        var seen = new List<float> { target.LocalScale.X };
        for (var i = 0; i < 6; i++)
        {
            headless.Step();
            seen.Add(target.LocalScale.X);
        }

        float[] expected = [1f, 1.5f, 2f, 2.5f, 3f, 3f, 3f];
        for (var i = 0; i < expected.Length; i++)
            Near(expected[i], seen[i]);
        Assert.Equal(new Vector2(3f), target.LocalScale);
        Assert.Equal(1, completions);
        Assert.True(tween.IsCompleted);
        Assert.False(tween.IsRunning);
    }

    [Fact]
    public void A_tween_stops_with_its_object_and_when_stopped_without_completing()
    {
        var headless = Create(out var target, setUp: o => o.AddComponent<TweenOwner>());
        var owner = target.GetComponent<TweenOwner>()!;
        var completed = false;

        owner.TweenPosition(new Vector2(10, 0), 1f, Ease.Linear, () => completed = true);
        headless.Step(2);
        var reached = target.LocalPosition;
        // Switching the object off ends the tween for good: switching it on again does not resume
        // it. The 20 steps that follow cover 2 s, longer than the 1 s tween, so a surviving tween
        // would have moved the target and completed.
        target.SetActive(false);
        target.SetActive(true);
        headless.Step(20);
        Assert.Equal(reached, target.LocalPosition);
        Assert.False(completed);

        var second = owner.TweenPosition(new Vector2(0, 0), 1f, Ease.Linear, () => completed = true);
        headless.Step();
        second.Stop();
        headless.Step(20);
        Assert.False(completed);
        Assert.False(second.IsCompleted);

        // Complete jumps to the end value and runs the callback within the call, so no frame is
        // stepped before the asserts.
        var third = owner.TweenPosition(new Vector2(-4, 2), 1f, Ease.OutQuad, () => completed = true);
        third.Complete();
        Assert.Equal(new Vector2(-4, 2), target.LocalPosition);
        Assert.True(completed);
        Assert.False(third.IsRunning);
    }

    [Fact]
    public void Zero_duration_or_an_inactive_object_ends_at_once_with_the_final_value()
    {
        var headless = Create(out var target, setUp: o => o.AddComponent<SpriteRenderer>());
        var sprite = target.GetComponent<SpriteRenderer>()!;
        var completions = 0;

        sprite.TweenColor(Color.Red, 0f, onComplete: () => completions++);
        Assert.Equal(Color.Red, sprite.Color);

        // An inactive object gets no frames to animate in, so the 1 s tween applies its final
        // colour and calls back immediately, bringing the count to two.
        target.SetActive(false);
        sprite.TweenMaterialColor(Material.ColorProperty, Color.Blue, 1f, onComplete: () => completions++);
        Assert.Equal(Color.Blue, sprite.Material.Color);
        Assert.Equal(2, completions);

        target.SetActive(true);
        // The tween starts from the colour the sprite has now, red, so one 0.1 s step of 0.2 s
        // gives the half mix (0.5, 0.5, 0).
        sprite.TweenColor(Color.Green, 0.2f);
        headless.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0f), sprite.Color);
        headless.Step();
        Assert.Equal(Color.Green, sprite.Color);
    }

    /// <summary>
    /// Built from the enum's values, so a newly added ease is tested without editing a list.
    /// </summary>
    public static TheoryData<Ease> Eases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Values just inside both ends must be close to the end values, which catches a curve that
        // is right only at exactly 0 and 1 and jumps beside them.
        Near(0f, Easing.Evaluate(ease, 1e-4f), 0.01f);
        Near(1f, Easing.Evaluate(ease, 1f - 1e-4f), 0.01f);
        // OutBack overshoots 1 before it settles, so its midpoint may lie outside this range.
        if (ease != Ease.OutBack)
            Assert.InRange(Easing.Evaluate(ease, 0.5f), 0.05f, 0.95f);
    }

    [Fact]
    public void A_shake_swings_round_the_object_and_leaves_it_where_the_game_put_it()
    {
        var headless = Create(out var target, frameSeconds: 1f / 60f, setUp: o => o.AddComponent<ShakeEffect>());
        target.LocalPosition = new Vector2(1, 1);
        var shake = target.GetComponent<ShakeEffect>()!;

        shake.Shake(0.3f, 0.2f);
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            headless.Step();
            var offset = target.LocalPosition - new Vector2(1, 1);
            // The offset may reach 0.2 on both axes at once, hence the diagonal bound of 0.2 × √2,
            // about 0.283, plus a rounding margin.
            Assert.True(offset.Length() <= 0.2f * MathF.Sqrt(2f) + 1e-4f);
            moved |= offset.Length() > 0.01f;
        }
        Assert.True(moved);
        // The object is moved while still displaced by the shake. The shake must take back only
        // its own offset, so (1, 1) plus (1, 0) ends at (2, 1).
        target.LocalPosition += new Vector2(1, 0);
        headless.StepSeconds(0.3f);

        Assert.False(shake.IsShaking);
        Near(new Vector2(2, 1), target.LocalPosition, 1e-5f);
    }

    [Fact]
    public void A_vibration_request_shakes_only_effects_that_answer_it()
    {
        var headless = Create(out var target, frameSeconds: 1f / 60f, setUp: o => o.AddComponent<ShakeEffect>());
        var shake = target.GetComponent<ShakeEffect>()!;

        headless.Host.Platform.Vibration.Vibrate();
        Assert.False(shake.IsShaking);

        shake.ShakesOnVibration = true;
        headless.Host.Platform.Vibration.Vibrate();
        Assert.True(shake.IsShaking);

        // Disabling ends the shake and removes its offset at once, without a frame. The next
        // request is ignored although ShakesOnVibration is still set.
        shake.Enabled = false;
        Assert.Equal(Vector2.Zero, target.LocalPosition);
        headless.Host.Platform.Vibration.Vibrate();
        Assert.False(shake.IsShaking);
    }
}
