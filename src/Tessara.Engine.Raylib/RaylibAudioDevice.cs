using Raylib_cs;
using Tessara.Engine.Audio;
using Tessara.Engine.Logging;
using static Raylib_cs.Raylib;

namespace Tessara.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. A clip is loaded once; every play is a voice of its own (an alias sharing
/// the clip's samples), so one clip can sound several times at once. Looping voices are restarted by
/// <see cref="Update"/>, which the window loop calls every frame.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, LoadedClip> clips = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> ended = [];
    private int nextVoiceId = 1;
    private bool disposed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>
    /// Opens the sound output. Where there is none, or it fails to start, the game runs silent: the null device
    /// comes back and one line says so.
    /// </summary>
    public static IAudioDevice Open()
    {
        try
        {
            AlsaMessages.Silence();
            // raylib's own warnings about the missing device would repeat the one line below.
            SetTraceLogLevel(TraceLogLevel.None);
            InitAudioDevice();
            if (IsAudioDeviceReady())
                return new RaylibAudioDevice();
            Log.Info("No sound output could be opened: the game runs silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"No sound output could be opened ({e.GetType().Name}): the game runs silent.");
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return NullAudioDevice.Instance;
    }

    public bool IsAvailable => !disposed;

    public bool Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Loaded(clip) is not null;
    }

    public void Unload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clips.Remove(clip, out var loaded))
            return;
        foreach (var (id, voice) in voices)
        {
            if (ReferenceEquals(voice.Clip, clip))
                ended.Add(id);
        }
        ReleaseEnded();
        if (loaded.Valid)
            UnloadSound(loaded.Sound);
    }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Loaded(clip) is not { } sound)
            return AudioVoice.None;
        var alias = LoadSoundAlias(sound);
        if (!IsSoundValid(alias))
            return AudioVoice.None;
        SetSoundVolume(alias, Clamp(volume));
        PlaySound(alias);
        var id = nextVoiceId++;
        if (nextVoiceId == int.MaxValue)
            nextVoiceId = 1;
        voices[id] = new Voice(clip, alias, loop);
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (!voices.Remove(voice.Id, out var v))
            return;
        StopSound(v.Alias);
        UnloadSoundAlias(v.Alias);
    }

    public bool IsPlaying(AudioVoice voice) =>
        voices.TryGetValue(voice.Id, out var v) && (v.Loop || IsSoundPlaying(v.Alias));

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voices.TryGetValue(voice.Id, out var v))
            SetSoundVolume(v.Alias, Clamp(volume));
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (voices.TryGetValue(voice.Id, out var v))
            voices[voice.Id] = v with { Loop = loop };
    }

    /// <summary>Restarts looping voices that reached their end and frees the voices that ended.</summary>
    public void Update()
    {
        foreach (var (id, voice) in voices)
        {
            if (IsSoundPlaying(voice.Alias))
                continue;
            if (voice.Loop)
                PlaySound(voice.Alias);
            else
                ended.Add(id);
        }
        ReleaseEnded();
    }

    private void ReleaseEnded()
    {
        foreach (var id in ended)
        {
            if (voices.Remove(id, out var v))
            {
                StopSound(v.Alias);
                UnloadSoundAlias(v.Alias);
            }
        }
        ended.Clear();
    }

    private Sound? Loaded(AudioClip clip)
    {
        if (disposed)
            return null;
        if (clips.TryGetValue(clip, out var known))
            return known.Valid ? known.Sound : null;
        var sound = clip.IsInMemory ? FromSamples(clip) : LoadSound(clip.FilePath!);
        var valid = IsSoundValid(sound);
        clips[clip] = new LoadedClip(sound, valid);
        if (!valid)
        {
            Log.Warning($"The sound '{clip}' could not be loaded; it stays silent.");
            return null;
        }
        if (!clip.IsInMemory)
        {
            clip.SampleRate = (int)sound.Stream.SampleRate;
            clip.Channels = (int)sound.Stream.Channels;
            if (sound.Stream.SampleRate > 0)
                clip.Length = sound.FrameCount / (float)sound.Stream.SampleRate;
        }
        return sound;
    }

    private static Sound FromSamples(AudioClip clip)
    {
        var samples = clip.Samples.Span;
        if (samples.IsEmpty)
            return default;
        fixed (float* data = samples)
        {
            // raylib copies (and converts) the samples into the sound, so they need to stay put only for this call.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return LoadSoundFromWave(wave);
        }
    }

    private static float Clamp(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    public void Dispose()
    {
        if (disposed)
            return;
        foreach (var id in voices.Keys)
            ended.Add(id);
        ReleaseEnded();
        foreach (var loaded in clips.Values)
        {
            if (loaded.Valid)
                UnloadSound(loaded.Sound);
        }
        clips.Clear();
        disposed = true;
        CloseAudioDevice();
    }

    private readonly record struct LoadedClip(Sound Sound, bool Valid);

    private readonly record struct Voice(AudioClip Clip, Sound Alias, bool Loop);
}
