/*
 * Answers each device call with a fixed result or a no-op and keeps no state, so callers can share
 * one instance.
 */
namespace Tessara.Engine.Audio;

/// <summary>Silence: the device where there is no sound output, and the default.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();

    public bool IsAvailable => false;

    public bool Load(AudioClip clip) => false;

    public void Unload(AudioClip clip) { }

    /// <summary>
    /// None has Id 0, so IsValid is false and AudioSource.PlayOneShot adds no shot to its list.
    /// </summary>
    public AudioVoice Play(AudioClip clip, float volume, bool loop) => AudioVoice.None;

    public void Stop(AudioVoice voice) { }

    public bool IsPlaying(AudioVoice voice) => false;

    public void SetVolume(AudioVoice voice, float volume) { }

    public void SetLoop(AudioVoice voice, bool loop) { }
}
