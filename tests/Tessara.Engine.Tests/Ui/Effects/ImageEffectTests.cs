/*
 * Checks the dissolve, shine and gradient effects by the draw calls they cause on one picture.
 * Scene builds a canvas with an Image and the effect on the same object, and the tests step the
 * host and look at the calls of the last frame. Texture and rectangle calls count as pieces of the
 * picture, polygons as the bands of a shine. Timed effects are driven by the number of frames
 * stepped, at sixty to the second, so the frame counts in the tests are durations.
 */
using System.Numerics;
using Tessara.Engine.Core;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Rendering;
using Tessara.Engine.Tests.World;
using Tessara.Engine.Ui;
using Tessara.Engine.Ui.Effects;

namespace Tessara.Engine.Tests.Ui.Effects;

public sealed class ImageEffectTests
{
    /// <summary>
    /// Eight by four pixels at four bytes each, the same 2:1 shape as the 120 by 60 rectangle it
    /// fills.
    /// </summary>
    private static readonly Texture Picture = Texture.FromPixels("picture", 8, 4, new byte[8 * 4 * 4]);

    /// <summary>A canvas with one 120 by 60 picture at (100, 100) and the effect <typeparamref name="T"/> beside it.</summary>
    private static (RecordingHost Host, T Effect) Scene<T>(Action<T>? setUp = null, bool texture = true) where T : Component, new()
    {
        // Filled in by the scene builder below, which has to have run by the time the host is
        // constructed, since the return statement reads it.
        T effect = null!;
        var host = new RecordingHost(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = scene.CreateObject("Picture", canvas);
            var image = obj.AddComponent<Image>();
            // Without a texture the image is drawn as plain rectangles, whose colours the gradient
            // test can read directly.
            image.Texture = texture ? Picture : null;
            // An alpha other than 1 lets the tests see that an effect keeps the picture's own
            // opacity in the pieces it draws.
            image.Color = new Color(1f, 1f, 1f, 0.8f);
            image.RectLayout.Place(Vector2.Zero, new Vector2(120, 60), new Vector2(100, 100));
            effect = obj.AddComponent<T>();
            // Runs after the effect is attached but still during scene building, so the settings
            // are in place before the first frame.
            setUp?.Invoke(effect);
        });
        return (host, effect);
    }

    /// <summary>
    /// Takes both kinds because a piece is a texture call or a filled rectangle depending on the
    /// image and the effect. Polygons are left out.
    /// </summary>
    private static List<DrawCall> Cells(RecordingHost host) => [.. host.Calls.Where(c => c.Kind is DrawKind.Texture or DrawKind.FillRect)];

    [Fact]
    public void Dissolve_at_zero_draws_the_whole_picture_and_at_one_draws_nothing()
    {
        var (host, dissolve) = Scene<UiDissolve>(d => d.Threshold = 0f);
        host.Step();
        var whole = Assert.Single(Cells(host));
        Assert.Equal(new Rect(100, 100, 120, 60), whole.Rect);
        Assert.Equal(Picture.FullRect, whole.Source);

        dissolve.Threshold = 1f;
        // The threshold is read anew each frame, so a step is needed before the change shows in
        // the calls.
        host.Step();
        Assert.Empty(Cells(host));
    }

    [Fact]
    public void Dissolving_further_only_removes_cells_and_an_edge_band_runs_along_the_holes()
    {
        var edge = new Color(0.2f, 0.9f, 0.4f);
        var (host, dissolve) = Scene<UiDissolve>(d =>
        {
            d.EdgeColor = edge;
            // Cells of 10 divide 120 by 60 into 12 by 6, which is where the upper bound of 72
            // below comes from.
            d.CellSize = 10f;
        });
        var shownAt = new Dictionary<float, HashSet<Rect>>();
        foreach (var threshold in new[] { 0.3f, 0.5f, 0.7f })
        {
            dissolve.Threshold = threshold;
            host.Step();
            var cells = Cells(host);
            Assert.All(cells, c => Assert.True(new Rect(100, 100, 120, 60).Contains(c.Rect.Center)));
            // The band takes the edge colour but the picture's alpha of 0.8, not the edge colour's
            // own alpha.
            Assert.Contains(cells, c => c.Color == edge with { A = 0.8f });
            Assert.Contains(cells, c => c.Color == new Color(1f, 1f, 1f, 0.8f));
            // Rectangles are compared by value, so the subset checks below work only while cells
            // keep the same place and size at each threshold.
            shownAt[threshold] = [.. cells.Select(c => c.Rect)];
        }

        // A strict drop from 0.3 to 0.5: the lower bound is one more than the later count.
        Assert.InRange(shownAt[0.3f].Count, shownAt[0.5f].Count + 1, 72);
        // Subsets, not just smaller counts: a cell that has vanished must not come back as the
        // threshold rises.
        Assert.True(shownAt[0.5f].IsSubsetOf(shownAt[0.3f]));
        Assert.True(shownAt[0.7f].IsSubsetOf(shownAt[0.5f]));
        Assert.NotEmpty(shownAt[0.7f]);
    }

    [Fact]
    public void Playing_a_dissolve_moves_its_threshold_with_the_frame_clock_and_stops_at_the_end()
    {
        var (host, dissolve) = Scene<UiDissolve>(d => d.Duration = 0.5f);
        host.Step();
        dissolve.Play();
        // Play jumps to fully dissolved at once, before a frame has passed; the threshold then
        // runs down from 1 to 0.
        Assert.Equal(1f, dissolve.Threshold);

        host.Step(15); // a quarter of a second
        Assert.InRange(dissolve.Threshold, 0.49f, 0.51f);

        // 45 frames in all make 0.75 seconds, past the duration of 0.5, so the threshold must stop
        // at exactly 0 and not run below it.
        host.Step(30);
        Assert.False(dissolve.IsPlaying);
        Assert.Equal(0f, dissolve.Threshold);
        // Back at zero the picture is one call again, not a full grid of cells.
        Assert.Single(Cells(host));
    }

    [Fact]
    public void A_shine_sweeps_over_the_picture_once_and_then_leaves_it_plain()
    {
        var (host, shine) = Scene<UiShine>(s => s.Speed = 2f);
        host.Step();
        Assert.DoesNotContain(host.Calls, c => c.Kind == DrawKind.Polygon);

        shine.Play();
        host.Step(20);
        var bands = host.Calls.Where(c => c.Kind == DrawKind.Polygon).ToList();
        Assert.Equal(2, bands.Count);
        Assert.Equal(DrawKind.Texture, host.Calls[0].Kind); // the picture first, the band over it
        // The picture spans 100 to 220 across, so the band is over it at this moment.
        Assert.InRange(bands[0].Center.X, 100f, 220f);
        var earlier = bands[0].Center.X;

        host.Step(5);
        Assert.True(host.Calls.First(c => c.Kind == DrawKind.Polygon).Center.X > earlier);

        // Long enough for the sweep to end, after which neither the playing flag nor a band may
        // remain.
        host.Step(60);
        Assert.False(shine.IsPlaying);
        Assert.DoesNotContain(host.Calls, c => c.Kind == DrawKind.Polygon);
    }

    [Fact]
    public void A_looping_shine_rests_between_sweeps_and_stops_when_told()
    {
        var (host, shine) = Scene<UiShine>(s =>
        {
            s.Loop = true;
            s.Speed = 3f;
            s.LoopDelay = 0.5f;
            // Nothing in this test calls Play, so the shine has to start from this flag alone.
            s.PlayOnEnable = true;
        });
        var drawnFrames = 0;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            if (host.Calls.Any(c => c.Kind == DrawKind.Polygon))
                drawnFrames++;
        }
        Assert.True(shine.IsPlaying);
        // Over two seconds both drawn and empty frames must occur: the upper limit demands at
        // least 30 frames of rest, the lower one enough sweeping.
        Assert.InRange(drawnFrames, 30, 90);

        shine.Stop();
        host.Step();
        Assert.DoesNotContain(host.Calls, c => c.Kind == DrawKind.Polygon);
    }

    [Theory]
    [InlineData(GradientDirection.Vertical, 0f)]
    [InlineData(GradientDirection.Horizontal, 0f)]
    [InlineData(GradientDirection.Vertical, 0.5f)]
    public void A_gradient_draws_strips_blending_from_the_first_colour_to_the_second(GradientDirection direction, float offset)
    {
        var (host, _) = Scene<UiGradient>(g =>
        {
            g.ColorA = Color.Red;
            g.ColorB = Color.Blue;
            g.Direction = direction;
            g.Offset = offset;
            g.Strips = 4;
        }, texture: false);
        host.Step();

        var strips = Cells(host);
        Assert.Equal(4, strips.Count);
        var along = strips.Select(s => direction == GradientDirection.Vertical ? s.Rect.Center.Y : s.Rect.Center.X).ToList();
        // Strips must come out in order from top to bottom or left to right, because the loop
        // below matches colours by index.
        Assert.Equal(along.Order(), along);
        for (var i = 0; i < 4; i++)
        {
            // A strip takes the colour at its middle. With four strips and no offset t is 0.125,
            // 0.375, 0.625 and 0.875; an offset of 0.5 gives 0.625, 0.875 and then 1 twice, by the
            // clamp.
            var t = Math.Clamp(((i + 0.5f) / 4f) + offset, 0f, 1f);
            WorldAssert.Near(1f - t, strips[i].Color.R);
            WorldAssert.Near(t, strips[i].Color.B);
            WorldAssert.Near(0.8f, strips[i].Color.A);
        }
        // The areas must add up to the picture's 7200: a gap would lower the sum and an overlap
        // would raise it.
        var covered = strips.Aggregate(0f, (sum, s) => sum + (s.Rect.Width * s.Rect.Height));
        WorldAssert.Near(120f * 60f, covered, 0.01f);
    }

    [Fact]
    public void A_disabled_effect_leaves_the_plain_picture()
    {
        var (host, gradient) = Scene<UiGradient>(g => g.Strips = 8);
        host.Step();
        Assert.Equal(8, Cells(host).Count);

        gradient.Enabled = false;
        host.Step();
        // Assert.Single also shows that the strips are gone and not drawn beneath the plain
        // picture.
        Assert.Equal(new Rect(100, 100, 120, 60), Assert.Single(Cells(host)).Rect);
    }
}
