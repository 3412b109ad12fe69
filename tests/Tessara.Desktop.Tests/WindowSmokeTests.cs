using Tessara.Desktop.Gallery;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Ui;

namespace Tessara.Desktop.Tests;

/// <summary>
/// Opens the real window and checks its screenshots. These need a display (CI runs them under xvfb-run); without
/// one they are reported as skipped. Set TESSARA_SMOKE_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
public sealed class WindowSmokeTests
{
    private async Task<Screenshot> RunAndCaptureAsync(TempFolder temp, string name, params string[] extra)
    {
        var shot = temp.File(name);
        string[] args = [.. extra, "--window", "1280x720", "--screenshot", shot, "--after-frames", "30", "--data-dir", temp.File("data")];
        var result = await DesktopProcess.RunAsync(args);
        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}.\n{result.Output}\n{result.Errors}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}.\n{result.Output}");
        KeptScreenshots.Keep(shot);
        var picture = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        return picture;
    }

    [WindowFact]
    public async Task Gallery_draws_a_full_frame_and_saves_it()
    {
        using var temp = new TempFolder();
        var picture = await RunAndCaptureAsync(temp, "gallery.png", "--gallery");
        // Text, pictures, cards and anti-aliased edges give thousands of colours; a blank frame has one.
        Assert.True(picture.DistinctColours() > 500, $"Only {picture.DistinctColours()} colours: the frame looks blank.");
        Assert.True(File.Exists(Path.Combine(temp.File("data"), "logs", RotatingFileLogSink.DefaultFileName)), "The log file was not written in the data folder.");
    }

    [WindowFact]
    public async Task Measuring_the_start_shows_the_menu_at_once_and_says_when_its_first_frame_came()
    {
        using var temp = new TempFolder();
        // A server address of its own keeps this run from starting or finding the game server of the machine.
        var result = await DesktopProcess.RunAsync(["--measure-start", "--data-dir", temp.File("data"), "--server", "http://127.0.0.1:9"]);

        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}.\n{result.Output}\n{result.Errors}");
        Assert.Matches(@"First menu frame \d+ ms after the process started \(main \d+ ms, fonts found \d+ ms, window open \d+ ms", result.Output);
    }

    [WindowFact]
    public async Task Start_screen_draws_its_title()
    {
        using var temp = new TempFolder();
        var picture = await RunAndCaptureAsync(temp, "start.png");
        Assert.True(picture.DistinctColours() > 20, $"Only {picture.DistinctColours()} colours: the title is not drawn.");
    }

    [WindowFact]
    public async Task Polish_letters_are_drawn_from_the_font_not_as_its_fallback()
    {
        using var temp = new TempFolder();
        var picture = await RunAndCaptureAsync(temp, "glyphs.png", "--gallery", "--glyph-probe");
        var scale = 1280f / UiSystem.ReferenceWidth;
        for (var i = 0; i < GlyphProbe.CellCount; i++)
        {
            var letter = ToPixels(GlyphProbe.Cell(i, fallbackRow: false), scale);
            var fallback = ToPixels(GlyphProbe.Cell(i, fallbackRow: true), scale);
            var name = GallerySamples.ProbeLetters[i];
            Assert.True(picture.InkPixels(letter.X, letter.Y, letter.W, letter.H) > 50, $"'{name}' left no ink.");
            Assert.True(picture.InkPixels(fallback.X, fallback.Y, fallback.W, fallback.H) > 50, "The question mark left no ink.");
            // A drawn '?' in place of the letter would match the real '?' below it pixel for pixel.
            var difference = picture.Difference(letter.X, letter.Y, fallback.X, fallback.Y, letter.W, letter.H);
            Assert.True(difference > 255L * 3 * 50, $"'{name}' looks like the fallback question mark (difference {difference}).");
        }
    }

    private static (int X, int Y, int W, int H) ToPixels(Rect canvas, float scale) =>
        ((int)MathF.Round(canvas.X * scale), (int)MathF.Round(canvas.Y * scale), (int)(canvas.Width * scale), (int)(canvas.Height * scale));
}
