/*
 * Renders tunes to samples and checks the properties a listener would notice: length, loudness, a
 * smooth loop seam and repeatable output. The game's own tunes are read by name through GameSounds
 * and parsed before rendering, while short tunes written in the tests isolate a single rule at
 * 8000 samples a second.
 */
using System.Diagnostics;
using Tessara.Game.Ui.Audio;

namespace Tessara.Game.Tests.Scenes.Sound;

public sealed class SynthesizerTests
{
    public static TheoryData<string> Tunes => [.. GameSounds.TuneNames];

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Every_tune_of_the_game_renders_to_a_sound_of_the_right_length(string name)
    {
        var tune = TuneParser.Parse(name, GameSounds.ReadTune(name));
        var sw = Stopwatch.StartNew();
        var samples = ToneSynthesizer.Render(tune);
        Console.WriteLine($"{name}: {samples.Length / (float)ToneSynthesizer.DefaultSampleRate:0.0} s in {sw.ElapsedMilliseconds} ms");
        var seconds = samples.Length / (float)ToneSynthesizer.DefaultSampleRate;
        if (tune.Loops)
        {
            // Music: one whole pass, long enough not to tire the ear.
            Assert.Equal(tune.LengthSeconds, seconds, 0.001f);
            Assert.InRange(seconds, 20f, 90f);
        }
        else
        {
            // The result sounds are short.
            Assert.InRange(seconds, 1f, 7f);
            // A sound that plays once must end on silence, or stopping it would click; a loop has
            // no such end.
            Assert.Equal(0f, samples[^1]);
        }
        Assert.Equal(ToneSynthesizer.Peak, samples.Max(MathF.Abs), 0.0001f);
        // Peak alone would accept one loud spike in near silence, so the root mean square also
        // bounds the average loudness.
        var rms = MathF.Sqrt(samples.Average(s => s * s));
        Assert.InRange(rms, 0.05f, 0.5f);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("game")]
    public void A_loop_runs_from_its_end_into_its_start_without_a_click(string name)
    {
        var samples = ToneSynthesizer.Render(TuneParser.Parse(name, GameSounds.ReadTune(name)));
        var steps = new float[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++)
            steps[i - 1] = MathF.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        // The step that 99.9% of the sorted steps do not exceed: index 9990 of 10000. The largest
        // step would be too lenient a limit, as one sharp attack could hide a click.
        var usual = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= usual, $"the seam jumps {MathF.Abs(samples[0] - samples[^1])}, the music's steps stay under {usual}");
    }

    [Fact]
    public void A_note_that_rings_past_the_end_of_a_loop_sounds_at_its_start()
    {
        // At tempo 60 a beat is one second, so length 2 gives 2 × 8000 = 16000 samples, and the
        // note is held from 1.5 s to exactly the end.
        var tune = TuneParser.Parse("t", "tempo 60\nlength 2\nloop\nvoice bell\nr:1.5 A4:0.5");
        var samples = ToneSynthesizer.Render(tune, 8000);
        // The first 2000 samples are the first quarter second, where the tune has only a rest, so
        // sound there must be the bell's tail wrapped round.
        Assert.Equal(16000, samples.Length);
        // The bell struck at 1.5 s still rings during the first half second of the next pass.
        Assert.True(samples.Take(2000).Max(MathF.Abs) > 0.1f);
    }

    [Fact]
    public void Rendering_is_the_same_every_time()
    {
        var tune = TuneParser.Parse("t", "tempo 100\nreverb 0.5\nvoice flute\nC4:1 E4\nvoice pluck\nG3+C4:2");
        // Samples are compared exactly, so any noise used by reverb or a plucked voice must repeat
        // from one render to the next.
        Assert.Equal(ToneSynthesizer.Render(tune, 8000), ToneSynthesizer.Render(tune, 8000));
    }
}
