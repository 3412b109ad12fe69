using Tessara.Engine.Audio;

namespace Tessara.Game.Ui.Audio;

/// <summary>
/// The game's music and result sounds, synthesised from the tunes kept with the game the first time each is
/// asked for and then kept for the rest of the process, so a scene that loads again does not render them again.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> MenuMusicClip = new(() => Make("menu"));
    private static readonly Lazy<AudioClip> GameMusicClip = new(() => Make("game"));
    private static readonly Lazy<AudioClip> WinClip = new(() => Make("win"));
    private static readonly Lazy<AudioClip> LoseClip = new(() => Make("lose"));
    private static readonly Lazy<AudioClip> BurstClip = new(() => Make("burst"));

    /// <summary>The menu scene's music; it loops.</summary>
    public static AudioClip MenuMusic => MenuMusicClip.Value;

    /// <summary>The game scene's music; it loops.</summary>
    public static AudioClip GameMusic => GameMusicClip.Value;

    public static AudioClip Win => WinClip.Value;

    public static AudioClip Lose => LoseClip.Value;

    /// <summary>A defeated stone bursting off the board.</summary>
    public static AudioClip Burst => BurstClip.Value;

    /// <summary>Renders every sound on a worker thread, so the first scene that needs them finds them ready.</summary>
    public static Task PrepareAsync() => Task.Run(() =>
    {
        _ = MenuMusic;
        _ = GameMusic;
        _ = Win;
        _ = Lose;
        _ = Burst;
    });

    /// <summary>The names of the tunes kept with the game.</summary>
    public static IReadOnlyList<string> TuneNames { get; } = ["menu", "game", "win", "lose", "burst"];

    /// <summary>The text of a tune kept with the game.</summary>
    public static string ReadTune(string name)
    {
        var assembly = typeof(GameSounds).Assembly;
        using var stream = assembly.GetManifestResourceStream(ResourceName(name))
            ?? throw new InvalidOperationException($"The tune '{name}' is not part of the game.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static string ResourceName(string name) => "audio/" + name + ".tune";

    private static AudioClip Make(string name)
    {
        var tune = TuneParser.Parse(name, ReadTune(name));
        var samples = ToneSynthesizer.Render(tune);
        return AudioClip.FromSamples(name, samples, ToneSynthesizer.DefaultSampleRate);
    }

}
