namespace Tessara.Engine.Audio;

/// <summary>
/// The sound output. Every call is safe to make with any clip or voice: a voice that has ended or was never
/// started is ignored. A clip is loaded on first play when it was not loaded before.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound output (no device, or it failed to start): everything then does nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a clip ahead of its first play; false when it cannot be loaded.</summary>
    bool Load(AudioClip clip);

    /// <summary>Stops the clip's voices and frees what was loaded for it.</summary>
    void Unload(AudioClip clip);

    /// <summary>Starts the clip; <see cref="AudioVoice.None"/> when it could not be played.</summary>
    AudioVoice Play(AudioClip clip, float volume, bool loop);

    void Stop(AudioVoice voice);

    /// <summary>True while the voice sounds; a looping voice sounds until stopped.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <param name="volume">0 (silent) to 1 (full).</param>
    void SetVolume(AudioVoice voice, float volume);

    void SetLoop(AudioVoice voice, bool loop);
}
