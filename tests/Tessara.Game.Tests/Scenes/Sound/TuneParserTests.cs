/*
 * Pins down the tune text format: how pitches become frequencies, how notes are placed in time and
 * how faults are reported. Timing is checked in beats on the parsed notes, without rendering
 * sound. Malformed text must throw a FormatException whose message points to the cause.
 */
using Tessara.Game.Ui.Audio;

namespace Tessara.Game.Tests.Scenes.Sound;

public sealed class TuneParserTests
{
    /// <summary>
    /// Each semitone multiplies the frequency by the twelfth root of two: C4 lies nine semitones
    /// below A4, so 440 × 2^(-9/12) is about 261.626.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#5", 554.365f)]
    [InlineData("Bb2", 116.541f)]
    [InlineData("G#5", 830.609f)]
    public void Pitches_are_equal_tempered_from_A440(string pitch, float hertz)
    {
        Assert.True(TuneParser.TryParsePitch(pitch, out var frequency));
        Assert.Equal(hertz, frequency, 0.01f);
    }

    /// <summary>
    /// These cover a letter outside A to G, a missing octave, a negative octave and a sharp without
    /// an octave.
    /// </summary>
    [Theory]
    [InlineData("H3")]
    [InlineData("C")]
    [InlineData("C-1")]
    [InlineData("C#")]
    public void Not_a_pitch(string text) => Assert.False(TuneParser.TryParsePitch(text, out _));

    [Fact]
    public void Voices_start_together_and_lengths_carry_over()
    {
        var tune = TuneParser.Parse("t", """
            tempo 120   # two beats a second
            loop
            voice bell 0.5
            C4:2 D4 | r:1 E4+G#4 # a chord
            voice bass
            C2:4
            """);
        Assert.True(tune.Loops);
        Assert.Equal(0.5f, tune.SecondsPerBeat);
        // The longest voice: 2 + 2 + 1 + 1 beats.
        Assert.Equal(6f, tune.LengthBeats);
        var bell = tune.Notes.Where(n => n.Instrument == Instrument.Bell).ToArray();
        // C4 takes beats 0 to 2, D4 inherits length 2 and ends at 4, and the rest ends at 5, where
        // both chord notes start. The bar sign takes no time, and the chord inherits the rest's
        // length of 1.
        Assert.Equal([0f, 2f, 5f, 5f], bell.Select(n => n.StartBeat));
        Assert.Equal([2f, 2f, 1f, 1f], bell.Select(n => n.Beats));
        Assert.All(bell, n => Assert.Equal(0.5f, n.Velocity));
        var bass = Assert.Single(tune.Notes, n => n.Instrument == Instrument.Bass);
        // The bass starts at beat 0 again, not after the bell, and without a number on its voice
        // line its velocity is 1.
        Assert.Equal((0f, 4f, 1f), (bass.StartBeat, bass.Beats, bass.Velocity));
    }

    /// <summary>
    /// Line numbers count from 1. The last two cases concern the whole tune, so their expected text
    /// names no line.
    /// </summary>
    [Theory]
    [InlineData("tempo 90\nvoice\nC4", "line 2: 'voice' needs")]
    [InlineData("tempo 90\nC4:1", "line 2: notes before the first 'voice' line")]
    [InlineData("tempo 90\nvoice drum\nC4", "line 2: 'voice' needs an instrument")]
    [InlineData("tempo 90\nvoice bell\nC4 X9:1", "line 3: 'X9:1' is not a note")]
    [InlineData("tempo 90\nvoice bell\nC4:0", "line 3: 'C4:0' has no valid length")]
    [InlineData("tempo 900\nvoice bell\nC4", "line 1: 'tempo' needs a number from 20 to 300")]
    [InlineData("tempo 90 fast", "line 1: unexpected 'fast' after 'tempo'")]
    [InlineData("tempo 90\nvoice bell 2\nC4:1\n", "line 2: 'voice' needs a number from 0 to 1")]
    [InlineData("# nothing\nvoice pad 0.5\nC4:1\n", "no 'tempo' line")]
    [InlineData("tempo 60\nvoice pad 0.5\nr:4\n", "the tune has no notes")]
    public void Faults_name_their_line(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => TuneParser.Parse("t", text));
        // Only part of the message is compared, which leaves room for other text around it, such
        // as the tune's name.
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
