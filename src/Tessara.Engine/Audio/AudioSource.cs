using Tessara.Engine.Core;
using Tessara.Engine.Logging;

namespace Tessara.Engine.Audio;

/// <summary>
/// Plays clips for its object through the platform's audio device. Its sounds stop when it is disabled or
/// destroyed. A missing or failing device never breaks the game: the source then stays silent and says so once.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> oneShots = [];
    private AudioVoice voice;
    private float volume = 1f;
    private bool loop;
    private bool failureLogged;

    private readonly record struct OneShot(AudioVoice Voice, float Scale);

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; applies at once to what is playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (voice.IsValid)
                Call(d => d.SetVolume(voice, volume));
            foreach (var shot in oneShots)
                Call(d => d.SetVolume(shot.Voice, volume * shot.Scale));
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip; applies at once to the playing clip.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice.IsValid)
                Call(d => d.SetLoop(voice, loop));
        }
    }

    /// <summary>Plays the clip each time the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip or a one-shot of this source sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            if (voice.IsValid && !Query(d => d.IsPlaying(voice)))
                voice = AudioVoice.None;
            PruneOneShots();
            return voice.IsValid || oneShots.Count > 0;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, stopping it first if it plays.</summary>
    public void Play()
    {
        if (Clip is not { } clip || !CanPlay())
            return;
        StopVoice();
        voice = Call(d => d.Play(clip, volume, loop));
    }

    /// <summary>Plays <paramref name="clip"/> once on top of anything playing, at <paramref name="volumeScale"/> times the volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay())
            return;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        PruneOneShots();
        var shot = Call(d => d.Play(clip, volume * scale, false));
        if (shot.IsValid)
            oneShots.Add(new OneShot(shot, scale));
    }

    /// <summary>Stops the clip and the one-shots of this source.</summary>
    public void Stop()
    {
        StopVoice();
        foreach (var shot in oneShots)
            Call(d => d.Stop(shot.Voice));
        oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCopiedFromTemplate(TemplateCopyMap map)
    {
        // A copy starts silent: the voices belong to the original.
        voice = AudioVoice.None;
        oneShots.Clear();
        failureLogged = false;
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning($"{this} cannot play while it is disabled or its object is inactive.");
        return false;
    }

    private void StopVoice()
    {
        if (voice.IsValid)
            Call(d => d.Stop(voice));
        voice = AudioVoice.None;
    }

    private void PruneOneShots() => oneShots.RemoveAll(s => !Query(d => d.IsPlaying(s.Voice)));

    private IAudioDevice? Device => Owner.Host?.Platform.Audio;

    private void Call(Action<IAudioDevice> action) => Call(d =>
    {
        action(d);
        return AudioVoice.None;
    });

    private AudioVoice Call(Func<IAudioDevice, AudioVoice> action)
    {
        if (Device is not { } device)
            return AudioVoice.None;
        try
        {
            return action(device);
        }
        catch (Exception e)
        {
            ReportFailure(e);
            return AudioVoice.None;
        }
    }

    private bool Query(Func<IAudioDevice, bool> question)
    {
        if (Device is not { } device)
            return false;
        try
        {
            return question(device);
        }
        catch (Exception e)
        {
            ReportFailure(e);
            return false;
        }
    }

    private void ReportFailure(Exception e)
    {
        if (failureLogged)
            return;
        failureLogged = true;
        Log.Warning($"Sound of {this} failed and stays silent: {e.Message}");
    }
}
