/*
 * Turns move reports and the final result into lines of JSON text. Each public method hands
 * WriteLine a callback that writes just the properties; WriteLine adds the braces, sends the text
 * and flushes. The byte buffer is shared by all calls, so an instance must not be used by two
 * threads at once.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tessara.Desktop.Replay;

/// <summary>Writes the replay's report: one compact JSON object a line, its properties in a fixed order.</summary>
internal sealed class ReplayJson(TextWriter output)
{
    private readonly ArrayBufferWriter<byte> buffer = new();

    public void WriteMove(MoveReport move)
    {
        WriteLine(json =>
        {
            json.WriteNumber("round", move.Round);
            json.WriteNumber("mover", move.Mover);
            json.WriteStartArray("cell");
            json.WriteNumberValue(move.X);
            json.WriteNumberValue(move.Y);
            json.WriteEndArray();
            json.WriteBoolean("legal", move.Legal);
            // A move that was not legal has no shape, and its line ends here, as in
            // {"round":3,"mover":1,"cell":[9,9],"legal":false}. The return leaves only the
            // callback, so WriteLine still closes the object.
            if (move.Shape is not { } shape)
                return;
            json.WriteString("shape", shape.ToString());
            json.WriteStartArray("removed");
            foreach (var (x, y) in move.Removed)
            {
                json.WriteStartArray();
                json.WriteNumberValue(x);
                json.WriteNumberValue(y);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteStartObject("scores");
            // JSON property names are strings, so the seat ID is converted: seats 1 and 2 with 5
            // and 3 points give {"1":5,"2":3}.
            foreach (var (id, score) in move.Scores)
                json.WriteNumber(id.ToString(CultureInfo.InvariantCulture), score);
            json.WriteEndObject();
            json.WriteStartArray("state");
            foreach (var owner in move.State)
                json.WriteNumberValue(owner);
            json.WriteEndArray();
        });
    }

    public void WriteResult(MatchResult result) =>
        WriteLine(json =>
        {
            json.WriteString("result", result.WinType.ToString());
            json.WriteNumber("winner", result.Winner);
        });

    /// <summary>The moves ran out before the match ended.</summary>
    public void WriteNoResult() => WriteLine(json => json.WriteNull("result"));

    private void WriteLine(Action<Utf8JsonWriter> properties)
    {
        // Moves the write position back to the start but keeps the memory; without this, each line
        // would repeat the ones before it.
        buffer.ResetWrittenCount();
        // The writer holds bytes back until it is flushed. Disposing it at the end of this block
        // flushes them, so the buffer must be read only after the block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            properties(json);
            json.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(buffer.WrittenSpan));
        // Each line is out as soon as its move has been played, for a reader following the run.
        output.Flush();
    }
}
