namespace Tessara.Game.Ui.Audio;

/// <summary>The voices a tune can be written for; each has its own timbre and envelope.</summary>
public enum Instrument
{
    /// <summary>A soft electric-piano bell: a quick strike that rings out.</summary>
    Bell,

    /// <summary>A plucked string.</summary>
    Pluck,

    /// <summary>A warm sustained chord layer with a slow swell.</summary>
    Pad,

    /// <summary>A round low tone.</summary>
    Bass,

    /// <summary>A breathy flute-like lead with a gentle vibrato.</summary>
    Flute,
}
