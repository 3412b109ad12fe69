using LanguageChangerH;
using Tessara.Engine.Audio;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Engine.Text;
using Tessara.Game.Backend;
using Tessara.Game.Profile;
using Tessara.Game.Scenes;
using Tessara.Game.Scenes.Game;
using Tessara.Game.Tests.Backend;

namespace Tessara.Game.Tests.Scenes;

/// <summary>
/// The game's real scenes in a headless host: both scenes registered as the program registers them, in-memory
/// storage, a recording sound device, a running game of its own, the rules accepted (unless a test plays the first
/// start) and a fake backend (that refuses every call unless the test answers).
/// </summary>
internal sealed class SceneTestHost : IDisposable
{
    public SceneTestHost(int scene, Language language = Language.EN, Action? beforeLoad = null, Action<SceneTestHost>? afterLoad = null, float width = 1920, float height = 1080, FontSet? fonts = null, GameSceneSettings? settings = null,
        bool rulesAccepted = true, FakeBackend? backend = null, PlatformServices? platform = null, Uri? server = null)
    {
        Backend = backend ?? new FakeBackend { AutoReply = static _ => new FakeReply(503, """{"error":"Unavailable","errorMessage":"No server in this test."}""") };
        Audio = new RecordingAudioDevice();
        Platform = platform ?? PlatformServices.ForTests(audio: Audio);
        Platform.Storage.SetInt(PlayerStorageKeys.Language, (int)language);
        if (rulesAccepted)
            Platform.Storage.SetInt(PlayerStorageKeys.AcceptRules, 1);
        Host = new HeadlessHost(width, height, Platform);
        Game = TestGame.Start(Host);
        if (server is null)
            Game.Backend.Configure(new BackendOptions(), Backend);
        else
            Game.Backend.Configure(new BackendOptions { ServerUrl = server.AbsoluteUri });
        Game.Language.ChangeLanguage(language, true);
        Host.Host.Ui.Fonts = fonts;
        GameScenes.Register(Host.Host.Scenes);
        if (settings is not null)
            Host.Host.Scenes.Register(GameScenes.GameIndex, new GameSceneBuilder(settings));
        beforeLoad?.Invoke();
        Host.LoadScene(scene);
        afterLoad?.Invoke(this);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>The game this host runs.</summary>
    public RunningGame Game { get; }

    public PlatformServices Platform { get; }

    public RecordingAudioDevice Audio { get; }

    /// <summary>The backend the game talks to.</summary>
    public FakeBackend Backend { get; }

    public Scene ActiveScene => Host.Host.Scenes.Active!;

    public T Find<T>(string path) where T : class => Host.Find<T>(path);

    public bool IsShown(string path) => Host.Find(path).ActiveInHierarchy;

    public GameEngine Engine => Find<GameEngine>("GameEngine");

    /// <summary>The seat to move puts a stone on (x, y) with a double tap; the move's display runs to its end.</summary>
    public void PlayMove(int x, int y)
    {
        var engine = Engine;
        var round = engine.Round;
        DoubleTap(x, y);
        Host.StepUntil(() => engine.Round > round, 30, $"the move on [{x},{y}]");
        Host.StepUntil(() => !engine.players.Any(p => p.IsAnimationPerform), 600, "the move's display");
    }

    /// <summary>The two taps on the cell (x, y) that confirm a stone; the move's display is left running.</summary>
    public void DoubleTap(int x, int y)
    {
        var creator = Engine.BoardCreatorHandler!;
        var cell = creator.CellObject(creator.Board!.GetHexagon(x, y)!)!;
        var point = Host.Host.World.MainCamera!.WorldToScreen(cell.Owner.WorldPosition);
        Host.ClickAt(point);
        Host.ClickAt(point);
    }

    public void Dispose()
    {
        Host.Host.Scenes.Register(99, "Empty", _ => { });
        Host.LoadScene(99);
        Game.Dispose();
        Backend.Dispose();
    }
}
