/*
 * Runs the screenshot component on headless hosts and checks the files it leaves on disk. The
 * first class adds the component to a bare test scene, while the second loads the game's own menu
 * and game scenes and also follows the on-screen notice. Both press F12, step frames until
 * LastSavedPath shows that a save has finished, then read the saved file back. A temporary data
 * folder holds the output and is deleted after the test.
 */
using System.Buffers.Binary;
using Tessara.Engine.Hosting;
using Tessara.Engine.Input;
using Tessara.Engine.Logging;
using Tessara.Engine.Mathematics;
using Tessara.Engine.Platform;
using Tessara.Engine.Rendering;
using Tessara.Engine.Text;
using Tessara.Engine.Ui;
using Tessara.Game.Ui;

namespace Tessara.Game.Tests.Ui;

public sealed class HiResScreenShotsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh Guid gives every test an empty
    /// folder and screenshot numbers start from 1.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tessara-shots-" + Guid.NewGuid().ToString("N"));
    private readonly DataFolder folder;
    /// <summary>
    /// Not readonly, because one test swaps in services without a data folder. Scene() reads the
    /// field, so a swap has to come before that call.
    /// </summary>
    private PlatformServices platform;

    public HiResScreenShotsTests()
    {
        folder = DataFolder.Open("shots", root);
        platform = PlatformServices.ForTests(dataFolder: folder);
    }

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
    }

    /// <param name="beforeWake">Runs in the new game before the screenshot component wakes.</param>
    private (HeadlessHost Host, HiResScreenShots Shots) Scene(Action? beforeWake = null)
    {
        HiResScreenShots shots = null!;
        var host = UiTestScene.Create((scene, _) =>
        {
            // Runs once the game has started but before AddComponent, so sizes put into the static
            // ResWidth and ResHeight are in place when the component is added.
            beforeWake?.Invoke();
            shots = scene.CreateObject("Screenshots").AddComponent<HiResScreenShots>();
        },
            width: 320, height: 180, platform: platform);
        host.Host.ClearColor = Color.FromBytes(20, 40, 60);
        return (host, shots);
    }

    /// <summary>
    /// Reads the size from the PNG header: 8 signature bytes, a 4-byte chunk length, the type IHDR
    /// at offset 12, then width at 16 and height at 20, both big-endian.
    /// </summary>
    private static void AssertPng(string path, int width, int height)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(PngEncoder.Signature), "no PNG signature");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Fact]
    public void The_screenshot_key_writes_a_png_of_the_screen_size_into_the_screenshots_folder()
    {
        var (host, shots) = Scene();
        Assert.Equal((320, 180), (HiResScreenShots.ResWidth, HiResScreenShots.ResHeight));

        host.PressKey(Key.F12);
        host.StepUntilSettled(() => shots.LastSavedPath is not null, "screenshot written");

        var expected = Path.Combine(folder.Screenshots, "screen_320x180_1.png");
        Assert.Equal(expected, shots.LastSavedPath);
        // The file with number 1 exists by now and the name still comes back with 1, so
        // ScreenShotName builds the name for the round it is given and does not look for a free
        // one.
        Assert.Equal(expected, HiResScreenShots.ScreenShotName(320, 180, 1));
        AssertPng(expected, 320, 180);
        Assert.Equal(["screen_320x180_1.png"], Directory.GetFiles(folder.Screenshots).Select(Path.GetFileName));
    }

    [Fact]
    public void The_key_keeps_older_screenshots_while_a_round_number_replaces_its_own_file()
    {
        var old = Path.Combine(folder.Screenshots, "screen_640x360_1.png");
        // Takes number 1 with plain text, so an overwrite would show both in the text and in the
        // missing PNG signature.
        File.WriteAllText(old, "from an earlier session");
        var (host, shots) = Scene(() =>
        {
            // Differs from the 320x180 host, which proves that the image size follows these
            // statics and not the screen.
            HiResScreenShots.ResWidth = 640;
            HiResScreenShots.ResHeight = 360;
        });

        host.PressKey(Key.F12);
        host.StepUntilSettled(() => shots.LastSavedPath is not null, "first screenshot written");
        Assert.EndsWith("screen_640x360_2.png", shots.LastSavedPath, StringComparison.Ordinal);
        Assert.Equal("from an earlier session", File.ReadAllText(old));
        AssertPng(shots.LastSavedPath!, 640, 360);

        // An explicit round reuses its file name, so the text file becomes a PNG. LastSavedPath is
        // already set by the first save, hence the wait for this exact path and not just for a
        // non-null value.
        shots.CaptureScreenShoot(1);
        host.StepUntilSettled(() => shots.LastSavedPath == old, "round 1 written");
        AssertPng(old, 640, 360);
        Assert.DoesNotContain(Directory.GetFiles(folder.Screenshots), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written_and_the_game_goes_on()
    {
        // The constructor has already opened the folder on disk, so the last assertion can still
        // look there for stray files.
        platform = PlatformServices.ForTests();
        using var log = MemoryLogSink.Attach();
        var (host, shots) = Scene();

        host.PressKey(Key.F12);
        // No saved path will appear to wait for, so a fixed number of frames is stepped.
        host.Step(3);

        Assert.Null(HiResScreenShots.ScreenShotName(320, 180, 1));
        Assert.Null(shots.LastSavedPath);
        Assert.True(log.Contains(LogLevel.Warning, "no data folder"));
        Assert.Empty(Directory.GetFiles(folder.Screenshots));
    }
}

public sealed class SceneScreenshotTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tessara-scene-shots-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so a test in this class has to open the
    /// data folder under root.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData(Tessara.Game.Scenes.GameScenes.MenuIndex)]
    [InlineData(Tessara.Game.Scenes.GameScenes.GameIndex)]
    public void F12_in_a_scene_saves_the_screen_into_the_data_folder_and_flashes_the_notice(int sceneIndex)
    {
        var folder = DataFolder.Open("shots", root);
        using var game = new Tessara.Game.Tests.Scenes.SceneTestHost(sceneIndex, width: 640, height: 360,
            platform: PlatformServices.ForTests(dataFolder: folder));
        var notice = game.Find<OpacityGroup>("Screenshots");
        var shots = game.Find<HiResScreenShots>("Screenshots");
        // Starting from a hidden notice ties the later rise of Alpha to the key press.
        Assert.Equal(0f, notice.Alpha);

        game.Host.PressKey(Key.F12);
        game.Host.StepUntilSettled(() => shots.LastSavedPath is not null, "screenshot written");
        game.Host.StepUntil(() => notice.Alpha >= 1f, 120, "the notice shown");

        Assert.Equal(Path.Combine(folder.Screenshots, "screen_640x360_1.png"), shots.LastSavedPath);
        Assert.True(File.ReadAllBytes(shots.LastSavedPath!).AsSpan(0, 8).SequenceEqual(PngEncoder.Signature));
        Assert.Equal("Screenshot saved", game.Find<Label>("Screenshots/Notice/Label").Text);
        // The notice goes again by itself and never stands in the way of a press.
        game.Host.StepUntil(() => notice.Alpha <= 0f, 600, "the notice gone");
        Assert.False(notice.BlocksRaycasts);
    }
}
