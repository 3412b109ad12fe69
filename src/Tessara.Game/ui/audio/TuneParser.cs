using System.Globalization;

namespace Tessara.Game.Ui.Audio;

/// <summary>
/// Reads a tune written as text. Settings come one a line ("tempo 84", "length 32", "loop", "reverb 0.3"); a line
/// "voice bell 0.5" starts a voice (instrument and level), and the lines after it hold its notes in order:
/// "E5:1.5" is E in octave 5 held one and a half beats, "A3+C4+E4:4" a chord, "r:1" a rest. A note without a
/// length keeps the previous one; "|" marks a bar and is skipped; "#" at the start of a word starts a comment. Every voice starts at
/// beat 0. Without a "length" line the tune lasts as long as its longest voice.
/// </summary>
public static class TuneParser
{
    public const float MinTempo = 20f;
    public const float MaxTempo = 300f;

    /// <exception cref="FormatException">The text is not a tune; the message names the line.</exception>
    public static Tune Parse(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        var tempo = 0f;
        var length = 0f;
        var loops = false;
        var reverb = 0f;
        var notes = new List<TuneNote>();
        Instrument? instrument = null;
        var level = 1f;
        var beat = 0f;
        var beats = 1f;
        var longest = 0f;

        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = WithoutComment(rawLine).Trim();
            if (line.Length == 0)
                continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "tempo":
                    tempo = Number(words, 1, lineNumber, MinTempo, MaxTempo);
                    Expect(words, 2, lineNumber);
                    continue;
                case "length":
                    length = Number(words, 1, lineNumber, 0.25f, 10_000f);
                    Expect(words, 2, lineNumber);
                    continue;
                case "reverb":
                    reverb = Number(words, 1, lineNumber, 0f, 1f);
                    Expect(words, 2, lineNumber);
                    continue;
                case "loop":
                    loops = true;
                    Expect(words, 1, lineNumber);
                    continue;
                case "voice":
                    if (words.Length < 2 || !Enum.TryParse<Instrument>(words[1], ignoreCase: true, out var chosen) || !Enum.IsDefined(chosen))
                        throw Error(lineNumber, $"'voice' needs an instrument ({string.Join(", ", Enum.GetNames<Instrument>()).ToLowerInvariant()})");
                    level = words.Length > 2 ? Number(words, 2, lineNumber, 0f, 1f) : 1f;
                    Expect(words, 3, lineNumber);
                    instrument = chosen;
                    beat = 0f;
                    beats = 1f;
                    continue;
            }
            if (instrument is not { } current)
                throw Error(lineNumber, $"notes before the first 'voice' line: '{words[0]}'");
            foreach (var word in words)
            {
                if (word == "|")
                    continue;
                beats = ReadToken(word, lineNumber, beats, out var pitches);
                foreach (var frequency in pitches)
                    notes.Add(new TuneNote(current, beat, beats, frequency, level));
                beat += beats;
                longest = MathF.Max(longest, beat);
            }
        }
        if (tempo <= 0f)
            throw Error(lineNumber, "the tune has no 'tempo' line");
        if (notes.Count == 0)
            throw Error(lineNumber, "the tune has no notes");
        return new Tune(name, tempo, length > 0f ? length : longest, loops, reverb, notes);
    }

    /// <summary>The frequency in hertz of a pitch such as "A4" (440), "C#5" or "Bb2".</summary>
    public static bool TryParsePitch(ReadOnlySpan<char> text, out float frequency)
    {
        frequency = 0f;
        if (text.Length < 2)
            return false;
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
            return false;
        var rest = text[1..];
        if (rest.Length > 0 && rest[0] is '#' or 'b')
        {
            semitone += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 9)
            return false;
        var midi = (12 * (octave + 1)) + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    /// <summary>The line up to a "#" that starts a word (a "#" inside a word is a sharp, as in "G#3").</summary>
    private static string WithoutComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return line[..i];
        }
        return line;
    }

    private static float ReadToken(string word, int lineNumber, float previousBeats, out List<float> pitches)
    {
        pitches = [];
        var colon = word.IndexOf(':', StringComparison.Ordinal);
        var pitchPart = colon >= 0 ? word.AsSpan(0, colon) : word.AsSpan();
        var beats = previousBeats;
        if (colon >= 0)
        {
            if (!float.TryParse(word.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || !(beats > 0f) || beats > 1000f)
                throw Error(lineNumber, $"'{word}' has no valid length after ':'");
        }
        if (pitchPart is "r")
            return beats;
        foreach (var range in pitchPart.Split('+'))
        {
            if (!TryParsePitch(pitchPart[range], out var frequency))
                throw Error(lineNumber, $"'{word}' is not a note, a chord or a rest");
            pitches.Add(frequency);
        }
        return beats;
    }

    private static float Number(string[] words, int index, int lineNumber, float min, float max)
    {
        if (words.Length <= index
            || !float.TryParse(words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || !(value >= min) || !(value <= max))
        {
            throw Error(lineNumber, $"'{words[0]}' needs a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }
        return value;
    }

    private static void Expect(string[] words, int count, int lineNumber)
    {
        if (words.Length > count)
            throw Error(lineNumber, $"unexpected '{words[count]}' after '{words[0]}'");
    }

    private static FormatException Error(int lineNumber, string message) =>
        new(string.Create(CultureInfo.InvariantCulture, $"line {lineNumber}: {message}"));
}
