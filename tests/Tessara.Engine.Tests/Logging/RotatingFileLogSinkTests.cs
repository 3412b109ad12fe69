/*
 * Exercises the rotating file sink against real files in a temporary folder: size limit, number of
 * files kept, line format, concurrent writers and writes after disposal. The tests that inspect
 * written lines dispose the sink before reading, and read through LinesOf, which turns a missing
 * file into an empty list. Messages carry a fixed time, so line lengths and contents are
 * predictable. In rotated names a higher number means an older file, and the name without a number
 * holds the newest lines.
 */
using Tessara.Engine.Logging;
using Tessara.Engine.Tests.Platform;

namespace Tessara.Engine.Tests.Logging;

public sealed class RotatingFileLogSinkTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's log
    /// files.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static List<string> LinesOf(string path) =>
        File.Exists(path) ? [.. File.ReadAllLines(path)] : [];

    [Fact]
    public void Files_rotate_at_the_size_limit_and_only_the_kept_number_survive()
    {
        // keptFiles counts the rotated files only, so 2 leaves three files with the current one. A
        // line here takes about 46 bytes, so 300 bytes hold six lines and three files at most 18
        // of the 60.
        using (var sink = new RotatingFileLogSink(folder.Path, "game.log", maximumBytes: 300, keptFiles: 2))
        {
            for (var i = 0; i < 60; i++)
                sink.Write(LogLevel.Info, Noon, $"line {i:D3}");
        }

        Assert.Equal(["game.1.log", "game.2.log", "game.log"], folder.FileNames());
        foreach (var name in folder.FileNames())
            Assert.InRange(new FileInfo(folder.File(name)).Length, 1, 300);
        // Oldest file first: what survives is the newest lines, in order and without a gap.
        var kept = new[] { "game.2.log", "game.1.log", "game.log" }.SelectMany(n => LinesOf(folder.File(n))).ToList();
        var numbers = kept.Select(l => int.Parse(l[^3..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(59, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        // A first number above zero proves that old files were really deleted.
        Assert.True(numbers[0] > 0);
    }

    [Fact]
    public void Lines_carry_time_and_level_and_lose_their_colour_tags()
    {
        using (var sink = new RotatingFileLogSink(folder.Path))
        {
            sink.Write(LogLevel.Error, Noon, "<color=red>Exception in <b>Start</b></color> of Board");
            sink.Write(LogLevel.Warning, Noon, "a < b and c > d");
        }

        var lines = LinesOf(folder.File(RotatingFileLogSink.DefaultFileName));
        Assert.Equal("2025-03-01 12:00:00.000 +00:00 ERROR Exception in Start of Board", lines[0]);
        Assert.Equal("2025-03-01 12:00:00.000 +00:00 WARN  a < b and c > d", lines[1]);
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_written_alone_in_its_file()
    {
        var longLine = new string('x', 500);
        using (var sink = new RotatingFileLogSink(folder.Path, "game.log", maximumBytes: 100, keptFiles: 3))
        {
            sink.Write(LogLevel.Info, Noon, "before");
            sink.Write(LogLevel.Info, Noon, longLine);
            sink.Write(LogLevel.Info, Noon, "after");
        }

        Assert.EndsWith("before", Assert.Single(LinesOf(folder.File("game.2.log"))), StringComparison.Ordinal);
        Assert.EndsWith(longLine, Assert.Single(LinesOf(folder.File("game.1.log"))), StringComparison.Ordinal);
        Assert.EndsWith("after", Assert.Single(LinesOf(folder.File("game.log"))), StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole_across_rotations()
    {
        const int threads = 8;
        const int perThread = 250;
        // The 2000 lines need far fewer than 1000 files, so no rotation deletes any and each line
        // can be counted.
        using (var sink = new RotatingFileLogSink(folder.Path, "game.log", maximumBytes: 4096, keptFiles: 1000))
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (var i = 0; i < perThread; i++)
                    sink.Write(LogLevel.Info, Noon, $"thread {t} line {i} end");
            });
        }

        var lines = folder.FileNames().SelectMany(n => LinesOf(folder.File(n))).ToList();
        Assert.Equal(threads * perThread, lines.Count);
        Assert.All(lines, l => Assert.Matches(@"^2025-03-01 12:00:00\.000 \+00:00 INFO  thread \d line \d+ end$", l));
        // Together with the count above, this rules out a repeated line hiding a lost one.
        Assert.Equal(threads * perThread, lines.Distinct().Count());
    }

    [Fact]
    public void Writing_after_dispose_is_ignored()
    {
        var sink = new RotatingFileLogSink(folder.Path);
        sink.Dispose();

        sink.Write(LogLevel.Error, Noon, "late");

        // Passes whether the file is empty or was never created.
        Assert.Empty(LinesOf(sink.FilePath));
    }
}
