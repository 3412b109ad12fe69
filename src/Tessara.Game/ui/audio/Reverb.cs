/*
 * Turns a mono signal into its room echo, one sample per call. Each input feeds the combs side by
 * side, and their average then passes through the all-passes in series. Delay lines and positions
 * carry over between calls, so samples must arrive in order and each signal needs its own
 * instance. Only the echo is returned; the caller adds the dry sound.
 */
namespace Tessara.Game.Ui.Audio;

/// <summary>
/// A small room: parallel damped comb filters followed by all-pass diffusers (the classic Schroeder design).
/// Delay lengths are given for 44.1 kHz and scaled to the sample rate in use.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPassLengths = [556, 441, 341];

    private readonly float[][] combs;
    private readonly float[] combFilter;
    private readonly int[] combIndex;
    private readonly float[][] allPasses;
    private readonly int[] allPassIndex;
    private readonly float feedback;
    private readonly float damping;

    public Reverb(int sampleRate, float roomSize = 0.82f, float damping = 0.3f)
    {
        var scale = sampleRate / 44100f;
        // At 32000 Hz, 1116 becomes 809 samples; the minimum of 1 keeps index 0 valid.
        combs = [.. CombLengths.Select(l => new float[Math.Max(1, (int)(l * scale))])];
        combFilter = new float[combs.Length];
        combIndex = new int[combs.Length];
        allPasses = [.. AllPassLengths.Select(l => new float[Math.Max(1, (int)(l * scale))])];
        allPassIndex = new int[allPasses.Length];
        feedback = roomSize;
        this.damping = damping;
    }

    /// <summary>The room's answer to one input sample.</summary>
    public float Process(float input)
    {
        var output = 0f;
        for (var c = 0; c < combs.Length; c++)
        {
            var buffer = combs[c];
            var i = combIndex[c];
            var delayed = buffer[i];
            // This low-pass sits inside the feedback loop, so high tones die sooner with each
            // pass. Feedback must stay below 1 or the echo would not decay.
            combFilter[c] = (delayed * (1f - damping)) + (combFilter[c] * damping);
            buffer[i] = input + (combFilter[c] * feedback);
            combIndex[c] = i + 1 == buffer.Length ? 0 : i + 1;
            output += delayed;
        }
        output /= combs.Length;
        for (var a = 0; a < allPasses.Length; a++)
        {
            var buffer = allPasses[a];
            var i = allPassIndex[a];
            var delayed = buffer[i];
            buffer[i] = output + (delayed * 0.5f);
            // An impulse of 1 gives -1 at once, then 1, 0.5, 0.25, one buffer length apart.
            output = delayed - output;
            allPassIndex[a] = i + 1 == buffer.Length ? 0 : i + 1;
        }
        return output;
    }
}
