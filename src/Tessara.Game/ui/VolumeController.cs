using Tessara.Engine.Audio;
using Tessara.Engine.Core;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;

namespace Tessara.Game.Ui;

/// <summary>
/// Binds the volume sliders of the settings page to the stored volumes and the audio sources: the stored values are
/// loaded when the page's first frame starts, and every slider change is stored and applied at once.
/// </summary>
public sealed class VolumeController : Component
{
    /// <summary>The volume of a player who never moved a slider.</summary>
    public const float DefaultVolume = 0.45f;

    public Slider? MusicVolumeSlider { get; set; }

    /// <summary>The effects slider; when set, it is bound like the music slider.</summary>
    public Slider? SfxVolumeSlider { get; set; }

    public AudioSource? AudioSourceMusic { get; set; }

    public AudioSource? AudioSourceSFX { get; set; }

    /// <summary>The stored volume under <paramref name="key"/>, 0..1, the default when none (or a broken one) is stored.</summary>
    public static float ReadVolume(string key)
    {
        var volume = GameServices.Storage.GetFloat(key, DefaultVolume);
        return float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DefaultVolume;
    }

    protected override void Start()
    {
        LoadMusicVolume();
        MusicVolumeSlider?.OnValueChanged.AddListener(OnMusicSliderValueChanged);
        if (SfxVolumeSlider is { } effects)
        {
            LoadSFXVolume();
            effects.OnValueChanged.AddListener(OnSFXSliderValueChanged);
        }
    }

    protected override void OnDestroy()
    {
        MusicVolumeSlider?.OnValueChanged.RemoveListener(OnMusicSliderValueChanged);
        SfxVolumeSlider?.OnValueChanged.RemoveListener(OnSFXSliderValueChanged);
    }

    /// <summary>Puts the stored music volume into the music slider and the music source.</summary>
    public void LoadMusicVolume() => Apply(ReadVolume(PlayerStorageKeys.MusicVolume), MusicVolumeSlider, AudioSourceMusic);

    /// <summary>Puts the stored effects volume into the effects slider and the effects source.</summary>
    public void LoadSFXVolume() => Apply(ReadVolume(PlayerStorageKeys.SFXVolume), SfxVolumeSlider, AudioSourceSFX);

    public void OnMusicSliderValueChanged(float volume) =>
        Apply(Store(PlayerStorageKeys.MusicVolume, volume), MusicVolumeSlider, AudioSourceMusic);

    public void OnSFXSliderValueChanged(float volume) =>
        Apply(Store(PlayerStorageKeys.SFXVolume, volume), SfxVolumeSlider, AudioSourceSFX);

    private static float Store(string key, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DefaultVolume;
        GameServices.Storage.SetFloat(key, volume);
        return volume;
    }

    private static void Apply(float volume, Slider? slider, AudioSource? source)
    {
        // Without notifying, so loading a value does not store it again.
        slider?.SetValueWithoutNotify(volume);
        if (source is not null)
            source.Volume = volume;
    }
}
