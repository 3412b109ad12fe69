using LanguageChangerH;
using Tessara.Engine;
using Tessara.Scenes;

namespace Tessara.Game.Tests.Scenes;

/// <summary>
/// The game's real scenes in a headless host: both scenes registered as the program registers them, in-memory
/// storage, a recording sound device, and the process-wide values of a fresh start. Put back on disposal.
/// </summary>
internal sealed class SceneTestHost : IDisposable
{
    public SceneTestHost(int scene, Language language = Language.EN, Action? beforeLoad = null, Action<SceneTestHost>? afterLoad = null, float width = 1920, float height = 1080, FontSet? fonts = null)
    {
        StorageDataManager.ResetForTests();
        LanguageChanger.ChangeLanguage(language, true);
        Audio = new RecordingAudioDevice();
        Platform = PlatformServices.ForTests(audio: Audio);
        Platform.Storage.SetInt(PlayerStorageKeys.Language, (int)language);
        GameServices.Platform = Platform;
        Host = new HeadlessHost(width, height, Platform);
        Host.Host.Ui.Fonts = fonts;
        GameScenes.Register(Host.Host.Scenes);
        beforeLoad?.Invoke();
        Host.LoadScene(scene);
        afterLoad?.Invoke(this);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public PlatformServices Platform { get; }

    public RecordingAudioDevice Audio { get; }

    public Scene ActiveScene => Host.Host.Scenes.Active!;

    public T Find<T>(string path) where T : class => Host.Find<T>(path);

    public bool IsShown(string path) => Host.Find(path).ActiveInHierarchy;

    public void Dispose()
    {
        Host.Host.Scenes.Register(99, "Empty", _ => { });
        Host.LoadScene(99);
        LanguageChanger.ChangeLanguage(Language.EN, true);
        StorageDataManager.ResetForTests();
        GameServices.Platform = new PlatformServices();
    }
}
