namespace Tessara.Engine.Audio;

/// <summary>
/// The test double of <see cref="IAudioDevice"/>: records what was played and keeps voices sounding until they are
/// stopped or the test ends them with <see cref="Finish"/>. With <see cref="Fails"/> set every call throws, as a
/// broken device might.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<PlayedSound> played = [];
    private readonly Dictionary<int, VoiceState> voices = [];
    private readonly HashSet<AudioClip> loaded = [];
    private int nextId = 1;

    /// <summary>A sound started on the device.</summary>
    public sealed record PlayedSound(AudioClip Clip, float Volume, bool Loop, AudioVoice Voice);

    private sealed class VoiceState(AudioClip clip, float volume, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public float Volume { get; set; } = volume;

        public bool Loop { get; set; } = loop;
    }

    public bool IsAvailable => true;

    public bool Fails { get; set; }

    public IReadOnlyList<PlayedSound> Played => played;

    public IReadOnlyCollection<AudioClip> Loaded => loaded;

    /// <summary>How many voices sound now.</summary>
    public int PlayingCount => voices.Count;

    public bool Load(AudioClip clip)
    {
        ThrowIfFailing();
        ArgumentNullException.ThrowIfNull(clip);
        loaded.Add(clip);
        return true;
    }

    public void Unload(AudioClip clip)
    {
        ThrowIfFailing();
        foreach (var id in voices.Where(v => v.Value.Clip == clip).Select(v => v.Key).ToList())
            voices.Remove(id);
        loaded.Remove(clip);
    }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ThrowIfFailing();
        ArgumentNullException.ThrowIfNull(clip);
        loaded.Add(clip);
        var voice = new AudioVoice(nextId++);
        voices[voice.Id] = new VoiceState(clip, volume, loop);
        played.Add(new PlayedSound(clip, volume, loop, voice));
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        ThrowIfFailing();
        voices.Remove(voice.Id);
    }

    public bool IsPlaying(AudioVoice voice)
    {
        ThrowIfFailing();
        return voices.ContainsKey(voice.Id);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        ThrowIfFailing();
        if (voices.TryGetValue(voice.Id, out var state))
            state.Volume = volume;
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        ThrowIfFailing();
        if (voices.TryGetValue(voice.Id, out var state))
            state.Loop = loop;
    }

    /// <summary>The volume a voice sounds at now; null when it does not sound.</summary>
    public float? VolumeOf(AudioVoice voice) => voices.TryGetValue(voice.Id, out var state) ? state.Volume : null;

    public bool? LoopOf(AudioVoice voice) => voices.TryGetValue(voice.Id, out var state) ? state.Loop : null;

    /// <summary>Lets a voice reach its end, as time would.</summary>
    public void Finish(AudioVoice voice) => voices.Remove(voice.Id);

    public void FinishAll() => voices.Clear();

    private void ThrowIfFailing()
    {
        if (Fails)
            throw new InvalidOperationException("The audio device failed.");
    }
}
