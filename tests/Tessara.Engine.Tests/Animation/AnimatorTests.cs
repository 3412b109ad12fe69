/*
 * Drives an Animator on a headless host, where time moves only when a test steps a frame, so poses
 * can be predicted exactly. Each test adds a clip to the target, sets a trigger, steps and reads
 * the target's transform. A trigger only arms the clip; the next step starts it at time zero, so
 * step n shows the pose at n - 1 frame lengths. Clip values are applied relative to the object's
 * own pose, which must return when a clip is restarted or disabled.
 */
using System.Numerics;
using Tessara.Engine.Animation;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.World;
using static Tessara.Engine.Tests.Animation.AnimationHost;

namespace Tessara.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void A_triggered_clip_plays_against_the_frame_clock_from_the_next_update_on()
    {
        // 0.1 s frames; the clip doubles the scale over half a second in a straight line.
        var headless = Create(out var target);
        var animator = target.AddComponent<Animator>().AddClip(new AnimationClip("Grow").ScaleKey(0f, 1f).ScaleKey(0.5f, 2f));

        animator.SetTrigger("Grow");
        Assert.True(animator.IsTriggerSet("Grow"));
        var seen = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            headless.Step();
            seen.Add(target.LocalScale.X);
        }

        // The first step shows time 0, so the scale is still 1.0; each further 0.1 s adds 0.2
        // until 2.0 at 0.5 s on the sixth step. The last two values show that the end pose stays
        // after the clip has finished.
        float[] expected = [1.0f, 1.2f, 1.4f, 1.6f, 1.8f, 2.0f, 2.0f, 2.0f];
        for (var i = 0; i < expected.Length; i++)
            Near(expected[i], seen[i]);
        Assert.False(animator.IsPlaying);
        Assert.False(animator.IsTriggerSet("Grow"));
    }

    /// <summary>
    /// A rest scale of 2 shows that the clip multiplies the object's scale: the peak is then 2.5,
    /// which is still 1.25 once divided by rest.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Bump_swells_a_quarter_at_mid_time_and_settles_back_on_the_rest_scale(float rest)
    {
        var headless = Create(out var target, frameSeconds: 1f / 60f);
        target.LocalScale = new Vector2(rest);
        var animator = target.AddComponent<Animator>().AddClip(AnimationClip.Bump());
        var finished = 0;
        animator.ClipFinished += _ => finished++;

        animator.SetTrigger("Bump");
        var samples = new List<(float Time, float Scale)>();
        // The trigger is taken up in this step; without it IsPlaying would still be false and the
        // loop would collect nothing.
        headless.Step();
        while (animator.IsPlaying)
        {
            samples.Add((animator.PlaybackTime, target.LocalScale.X / rest));
            headless.Step();
        }

        var peak = samples.MaxBy(s => s.Scale);
        Near(1.25f, peak.Scale, 0.01f);
        Near(0.15f, peak.Time, 1f / 60f);
        // Up and then down, never past the peak.
        for (var i = 1; i < samples.Count; i++)
        {
            if (samples[i].Time <= 0.15f)
                Assert.True(samples[i].Scale >= samples[i - 1].Scale);
            else
                Assert.True(samples[i].Scale <= samples[i - 1].Scale);
        }
        // The step that ends the clip is not sampled, so the last time lies within about one frame
        // below 0.3 s.
        Assert.InRange(samples[^1].Time, 0.28f, 0.3f);
        // Compared exactly, so repeated bumps cannot let the scale drift.
        Assert.Equal(new Vector2(rest), target.LocalScale);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Triggering_again_mid_clip_restarts_from_the_pose_before_the_first()
    {
        var headless = Create(out var target, frameSeconds: 1f / 60f);
        var animator = target.AddComponent<Animator>().AddClip(AnimationClip.Bump());

        animator.SetTrigger("Bump");
        // Stops shortly before the peak at 0.15 s, so the second trigger arrives while the object
        // is clearly swollen.
        headless.StepSeconds(0.12f);
        Assert.True(target.LocalScale.X > 1.2f);
        animator.SetTrigger("Bump");
        var highest = 0f;
        headless.Step();
        Near(1f, target.LocalScale.X);
        while (animator.IsPlaying)
        {
            highest = MathF.Max(highest, target.LocalScale.X);
            headless.Step();
        }

        // Had the restart taken the swollen scale of about 1.2 as its rest, the peak would be near
        // 1.5 instead of 1.25.
        Assert.True(highest <= 1.2501f, $"The restarted bump grew to {highest}.");
        Assert.Equal(Vector2.One, target.LocalScale);
    }

    [Fact]
    public void An_unknown_trigger_warns_and_does_nothing()
    {
        // The misspelt name doubles as the marker, which keeps log lines of tests running in
        // parallel out of the capture.
        using var log = new LogCapture("Bmup");
        var headless = Create(out var target);
        var animator = target.AddComponent<Animator>().AddClip(AnimationClip.Bump());

        animator.SetTrigger("Bmup");
        headless.Step(5);

        // Exactly one line after five steps: the warning is not repeated each frame.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("Target", line.Message);
        Assert.False(animator.IsPlaying);
        Assert.Equal(Vector2.One, target.LocalScale);
        Assert.True(animator.HasTrigger("Bump"));
        Assert.False(animator.HasTrigger("Bmup"));
    }

    [Fact]
    public void A_reset_trigger_never_plays_and_an_inactive_animator_drops_triggers()
    {
        var headless = Create(out var target);
        var animator = target.AddComponent<Animator>().AddClip(AnimationClip.Bump());

        animator.SetTrigger("Bump");
        animator.ResetTrigger("Bump");
        headless.Step(2);
        Assert.False(animator.IsPlaying);

        // A trigger set while the object is inactive is dropped, not saved up to play on
        // reactivation.
        target.SetActive(false);
        animator.SetTrigger("Bump");
        target.SetActive(true);
        headless.Step(2);
        Assert.False(animator.IsPlaying);
        Assert.Equal(Vector2.One, target.LocalScale);
    }

    [Fact]
    public void Disabling_mid_clip_restores_the_pose_and_offsets_add_to_game_movement()
    {
        var headless = Create(out var target, setUp: o => o.AddComponent<SpriteRenderer>().Color = Color.White);
        // The scale track ends at 0.2 s on 1.5 while position and colour run to 0.4 s, so the
        // scale is still enlarged when the animator is disabled.
        var clip = new AnimationClip("Hop")
            .ScaleKey(0f, 1f).ScaleKey(0.2f, 1.5f)
            .PositionKey(0f, Vector2.Zero).PositionKey(0.2f, new Vector2(0, 1)).PositionKey(0.4f, Vector2.Zero)
            .ColorKey(0f, Color.White).ColorKey(0.2f, Color.Red).ColorKey(0.4f, Color.White);
        var animator = target.AddComponent<Animator>().AddClip(clip);
        var sprite = target.GetComponent<SpriteRenderer>()!;

        animator.SetTrigger("Hop");
        // The third step shows 0.2 s, the top of the hop and the pure red key.
        headless.Step(3);
        Near(new Vector2(0, 1), target.LocalPosition);
        Assert.Equal(Color.Red, sprite.Color);
        // The game moves the object while it hops; the hop's offset rides on top.
        target.LocalPosition += new Vector2(5, 0);
        // At 0.3 s the hop is halfway down, giving 0.5. The offset of 1 from the frame before must
        // be taken off first, or the height would come to 1.5.
        headless.Step();
        Near(new Vector2(5, 0.5f), target.LocalPosition);

        // The pose returns at once, with no step in between: the remaining 0.5 is removed while
        // the game's own move of 5 stays.
        animator.Enabled = false;
        Near(new Vector2(5, 0), target.LocalPosition);
        Assert.Equal(Vector2.One, target.LocalScale);
        Assert.Equal(Color.White, sprite.Color);
        Assert.False(animator.IsPlaying);
    }
}
