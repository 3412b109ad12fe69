namespace Tessara.Game.Ui.Audio;

/// <summary>
/// Renders a <see cref="Tune"/> into mono samples (−1..1). A looping tune gives exactly one pass whose end runs
/// seamlessly into its start: the notes and the room that ring past the end are folded back onto the beginning.
/// A tune that does not loop gets its full tail and a short fade. The result is deterministic.
/// </summary>
public static class ToneSynthesizer
{
    public const int DefaultSampleRate = 32000;

    /// <summary>The loudest sample after rendering.</summary>
    public const float Peak = 0.89f;

    private const float NoteGain = 0.3f;
    private const float OneShotRoomTail = 1.2f;
    private const float FadeSeconds = 0.05f;

    public static float[] Render(Tune tune, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(tune);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        var spb = tune.SecondsPerBeat;
        var length = Math.Max(1, (int)MathF.Round(tune.LengthSeconds * sampleRate));
        if (!tune.Loops)
        {
            var end = 0f;
            foreach (var note in tune.Notes)
                end = MathF.Max(end, ((note.StartBeat + note.Beats) * spb) + ReleaseSeconds(note.Instrument));
            length = (int)MathF.Ceiling((end + (tune.Reverb > 0f ? OneShotRoomTail : 0f)) * sampleRate);
        }
        var dry = new float[length];
        var scratch = Array.Empty<float>();
        foreach (var note in tune.Notes)
        {
            var start = (int)MathF.Round(note.StartBeat * spb * sampleRate);
            var held = (int)(note.Beats * spb * sampleRate);
            var count = held + (int)(ReleaseSeconds(note.Instrument) * sampleRate);
            if (scratch.Length < count)
                scratch = new float[count];
            var voice = scratch.AsSpan(0, count);
            voice.Clear();
            RenderVoice(voice, note, held, sampleRate);
            Mix(dry, voice, start, note.Velocity * NoteGain, tune.Loops);
        }

        var output = tune.Reverb > 0f ? AddRoom(dry, tune.Reverb, sampleRate, tune.Loops) : dry;
        if (!tune.Loops)
            FadeOut(output, (int)(FadeSeconds * sampleRate));
        Normalise(output);
        return output;
    }

    /// <summary>How long an instrument keeps sounding after its note is let go.</summary>
    public static float ReleaseSeconds(Instrument instrument) => instrument switch
    {
        Instrument.Bell => 0.9f,
        Instrument.Pluck => 1.1f,
        Instrument.Pad => 1.4f,
        Instrument.Bass => 0.25f,
        Instrument.Flute => 0.3f,
        _ => 0.5f,
    };

    private static void RenderVoice(Span<float> voice, TuneNote note, int held, int sampleRate)
    {
        double f = note.Frequency;
        switch (note.Instrument)
        {
            case Instrument.Bell:
                Bell(voice, f, sampleRate);
                break;
            case Instrument.Pluck:
                Pluck(voice, f, sampleRate);
                break;
            case Instrument.Pad:
                Pad(voice, f, sampleRate);
                break;
            case Instrument.Bass:
                Bass(voice, f, sampleRate);
                break;
            default:
                Flute(voice, f, sampleRate, HashCode.Combine(note.StartBeat, note.Frequency));
                break;
        }
        // Let go after the held part: a smooth exponential fade over the instrument's release.
        var fall = Decay(ReleaseSeconds(note.Instrument) * 0.22f, sampleRate);
        var level = 1f;
        for (var i = held; i < voice.Length; i++)
        {
            level *= fall;
            voice[i] *= level;
        }
    }

    private static void Mix(float[] buffer, ReadOnlySpan<float> voice, int start, float gain, bool wrap)
    {
        var n = buffer.Length;
        for (var i = 0; i < voice.Length; i++)
        {
            var index = start + i;
            if (index >= n)
            {
                if (!wrap)
                    return;
                index %= n;
            }
            buffer[index] += voice[i] * gain;
        }
    }

    /// <summary>The factor per sample of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    private static float Decay(double seconds, int sampleRate) => (float)Math.Exp(-1.0 / (seconds * sampleRate));

    private static float AttackStep(double seconds, int sampleRate) => (float)(1.0 / (seconds * sampleRate));

    /// <summary>A frequency-modulated tine: bright at the strike, mellow as it rings.</summary>
    private static void Bell(Span<float> voice, double f, int sr)
    {
        var sine = Wavetable.Sine;
        var step = Wavetable.Step(f, sr);
        var step4 = Wavetable.Step(4 * f, sr);
        var ring = Decay(1.1 * Math.Pow(440.0 / f, 0.3), sr);
        var brightness = Decay(0.22, sr);
        var sparkle = Decay(0.08, sr);
        var rise = AttackStep(0.003, sr);
        uint phase = 0, phase4 = 0;
        float env = 1f, index = 1.1f, shimmer = 0.12f, attack = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            // The modulator shares the carrier's phase; its depth in cycles shifts the carrier's phase.
            var modulator = sine[phase] * ((index + 0.12f) / (2f * MathF.PI));
            var tine = sine[phase + (uint)(int)(modulator * 4294967296f)];
            voice[i] = (tine + (shimmer * sine[phase4])) * env * attack;
            phase += step;
            phase4 += step4;
            env *= ring;
            index *= brightness;
            shimmer *= sparkle;
            attack = MathF.Min(1f, attack + rise);
        }
    }

    /// <summary>A plucked string: a few partials, the higher ones dying sooner.</summary>
    private static void Pluck(Span<float> voice, double f, int sr)
    {
        const int partials = 6;
        Span<uint> phases = stackalloc uint[partials];
        Span<uint> steps = stackalloc uint[partials];
        Span<float> levels = stackalloc float[partials];
        Span<float> falls = stackalloc float[partials];
        var norm = 0f;
        for (var k = 1; k <= partials; k++)
        {
            var amplitude = 1f / ((k * k * 0.6f) + 0.4f);
            steps[k - 1] = Wavetable.Step(k * f, sr);
            levels[k - 1] = amplitude;
            falls[k - 1] = Decay(1.0 / (1.6 + (0.9 * k * k * f / 440.0)), sr);
            norm += amplitude;
        }
        var sine = Wavetable.Sine;
        var rise = AttackStep(0.002, sr);
        var attack = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            var sum = 0f;
            for (var k = 0; k < partials; k++)
            {
                sum += levels[k] * sine[phases[k]];
                phases[k] += steps[k];
                levels[k] *= falls[k];
            }
            voice[i] = sum / norm * attack;
            attack = MathF.Min(1f, attack + rise);
        }
    }

    /// <summary>Three slightly detuned soft saws swelling in slowly.</summary>
    private static void Pad(Span<float> voice, double f, int sr)
    {
        const double detune = 0.004;
        var saw = Wavetable.SoftSaw;
        var a = Wavetable.Step(f, sr);
        var b = Wavetable.Step(f * (1 + detune), sr);
        var c = Wavetable.Step(f * (1 - detune), sr);
        uint pa = 0, pb = Wavetable.Phase(0.31), pc = Wavetable.Phase(0.67);
        var rise = AttackStep(0.55, sr);
        var attack = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            voice[i] = (saw[pa] + saw[pb] + saw[pc]) / 3f * attack;
            pa += a;
            pb += b;
            pc += c;
            attack = MathF.Min(1f, attack + rise);
        }
    }

    private static void Bass(Span<float> voice, double f, int sr)
    {
        var sine = Wavetable.Sine;
        var s1 = Wavetable.Step(f, sr);
        var s2 = Wavetable.Step(2 * f, sr);
        var s3 = Wavetable.Step(3 * f, sr);
        uint p1 = 0, p2 = 0, p3 = 0;
        var punch = 0.25f;
        var settle = Decay(0.35, sr);
        var rise = AttackStep(0.012, sr);
        var attack = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            var body = sine[p1] + (0.28f * sine[p2]) + (0.08f * sine[p3]);
            voice[i] = MathF.Tanh(body * 0.9f) * (0.75f + punch) * attack;
            p1 += s1;
            p2 += s2;
            p3 += s3;
            punch *= settle;
            attack = MathF.Min(1f, attack + rise);
        }
    }

    /// <summary>A breathy lead: a near-sine with a little breath noise at the onset and a vibrato that fades in.</summary>
    private static void Flute(Span<float> voice, double f, int sr, int seed)
    {
        const double vibratoRate = 5.2;
        var sine = Wavetable.Sine;
        var step = Wavetable.Step(f, sr);
        var vibratoStep = Wavetable.Step(vibratoRate, sr);
        var onset = (int)(0.25 * sr);
        var swell = 1f / (0.4f * sr);
        // Vibrato as phase modulation: up to 0.4 % of pitch, which is this many cycles of phase swing.
        var swing = (float)(0.004 * f / (2 * Math.PI * vibratoRate));
        var noise = new NoiseSource(seed);
        var chiffFall = Decay(0.06, sr);
        var rise = AttackStep(0.07, sr);
        uint phase = 0, vibratoPhase = 0;
        float breath = 0f, chiff = 0.65f, depth = 0f, attack = 0f;
        for (var i = 0; i < voice.Length; i++)
        {
            var shifted = phase + (uint)(int)(depth * swing * sine[vibratoPhase] * 4294967296f);
            var tone = sine[shifted] + (0.18f * sine[shifted * 2]) + (0.05f * sine[shifted * 3]);
            breath += (noise.Next() - breath) * 0.08f;
            voice[i] = ((tone * 0.9f) + (breath * 0.5f * (0.35f + chiff))) * attack;
            phase += step;
            vibratoPhase += vibratoStep;
            chiff *= chiffFall;
            if (i > onset)
                depth = MathF.Min(1f, depth + swell);
            attack = MathF.Min(1f, attack + rise);
        }
    }

    private static float[] AddRoom(float[] dry, float amount, int sampleRate, bool loops)
    {
        var room = new Reverb(sampleRate);
        var wet = new float[dry.Length];
        // For a loop the room runs over one pass first, so the answer at the start already holds the end's echo.
        if (loops)
        {
            foreach (var sample in dry)
                room.Process(sample);
        }
        var gain = amount * 2.2f;
        for (var i = 0; i < dry.Length; i++)
            wet[i] = dry[i] + (room.Process(dry[i]) * gain);
        return wet;
    }

    private static void FadeOut(float[] samples, int fade)
    {
        fade = Math.Min(fade, samples.Length);
        for (var i = 0; i < fade; i++)
            samples[samples.Length - 1 - i] *= i / (float)fade;
    }

    private static void Normalise(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 1e-6f)
            return;
        var scale = Peak / peak;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= scale;
    }

    /// <summary>A small deterministic noise generator (xorshift), −1..1.</summary>
    private sealed class NoiseSource(int seed)
    {
        private uint state = (uint)seed | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
