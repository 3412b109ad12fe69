namespace Tessara.Game.Ui.Audio;

/// <summary>One note of a tune: when it starts and how long it is held (in beats), its pitch and loudness.</summary>
public readonly record struct TuneNote(Instrument Instrument, float StartBeat, float Beats, float Frequency, float Velocity);
