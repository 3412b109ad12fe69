namespace Tessara.Engine.Audio;

/// <summary>
/// A sound: either a file the audio device loads (WAV, OGG, MP3, ...) or samples made in memory (interleaved,
/// -1..1). The device keeps whatever it loads for a clip; the clip itself is only the description.
/// </summary>
public sealed class AudioClip
{
    public const int MaximumSampleRate = 384_000;

    private readonly float[] samples;

    private AudioClip(string name, string? filePath, float[] samples, int sampleRate, int channels, float length)
    {
        Name = name;
        FilePath = filePath;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The file to load; null for a clip made from samples.</summary>
    public string? FilePath { get; }

    public bool IsInMemory => FilePath is null;

    /// <summary>Interleaved samples of an in-memory clip; empty for a file clip.</summary>
    public ReadOnlyMemory<float> Samples => samples;

    /// <summary>Samples per second and channel; 0 for a file clip the device has not told about.</summary>
    public int SampleRate { get; internal set; }

    public int Channels { get; internal set; }

    /// <summary>Seconds of sound; for a file clip the device fills it in once it has loaded the file (0 until then).</summary>
    public float Length { get; internal set; }

    /// <param name="length">The length when known beforehand; the device corrects it when it loads the file.</param>
    public static AudioClip FromFile(string name, string filePath, float length = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return new AudioClip(name, filePath, [], 0, 0, length);
    }

    /// <summary>A clip of <paramref name="samples"/> (copied), <paramref name="channels"/> interleaved.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, MaximumSampleRate);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (samples.Length % channels != 0)
            throw new ArgumentException("The samples do not divide evenly between the channels.", nameof(samples));
        var frames = samples.Length / channels;
        return new AudioClip(name, null, samples.ToArray(), sampleRate, channels, frames / (float)sampleRate);
    }

    public override string ToString() => $"{Name} ({(IsInMemory ? "in memory" : FilePath)}, {Length:0.###} s)";
}
