namespace Tessara.Game.Ui.Audio;

/// <summary>
/// One cycle of a waveform, read with linear interpolation at a 32-bit fixed-point phase (a whole cycle is 2^32,
/// so adding to the phase wraps round by itself): far cheaper than computing the wave for every sample.
/// </summary>
internal sealed class Wavetable
{
    private const int Bits = 12;
    private const int Size = 1 << Bits;
    private const int FractionBits = 32 - Bits;
    private const float FractionScale = 1f / (1 << FractionBits);
    private readonly float[] table = new float[Size + 1];

    private Wavetable(Func<double, double> cycle)
    {
        for (var i = 0; i <= Size; i++)
            table[i] = (float)cycle(i / (double)Size);
    }

    public static Wavetable Sine { get; } = new(p => Math.Sin(2 * Math.PI * p));

    /// <summary>A sawtooth with its upper harmonics rolled off: bright enough to be warm, never buzzy.</summary>
    public static Wavetable SoftSaw { get; } = new(p =>
    {
        var sum = 0.0;
        for (var k = 1; k <= 7; k++)
            sum += Math.Sin(2 * Math.PI * k * p) / (k * (1 + (0.35 * (k - 1))));
        return sum * 0.62;
    });

    /// <summary>The phase step per sample for <paramref name="frequency"/> hertz.</summary>
    public static uint Step(double frequency, int sampleRate) => (uint)(long)(frequency / sampleRate * 4294967296.0);

    /// <summary>A fraction of a cycle (any real number) as a phase.</summary>
    public static uint Phase(double cycles) => (uint)(long)((cycles - Math.Floor(cycles)) * 4294967296.0);

    public float this[uint phase]
    {
        get
        {
            var i = (int)(phase >> FractionBits);
            var t = (phase & ((1u << FractionBits) - 1)) * FractionScale;
            var a = table[i];
            return a + ((table[i + 1] - a) * t);
        }
    }
}
