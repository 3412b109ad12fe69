namespace Tessara.Game.Ui.Audio;

/// <summary>
/// A short piece of music as data: its tempo, its length in beats and its notes. A looping tune repeats after
/// <see cref="LengthBeats"/>, so notes that ring past the end sound again at the start of the next pass.
/// </summary>
public sealed class Tune(string name, float tempo, float lengthBeats, bool loops, float reverb, IReadOnlyList<TuneNote> notes)
{
    public string Name { get; } = name;

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; } = tempo;

    public float LengthBeats { get; } = lengthBeats;

    public bool Loops { get; } = loops;

    /// <summary>How much of the room is heard, 0 (dry) to 1.</summary>
    public float Reverb { get; } = reverb;

    public IReadOnlyList<TuneNote> Notes { get; } = notes;

    public float SecondsPerBeat => 60f / Tempo;

    public float LengthSeconds => LengthBeats * SecondsPerBeat;
}
