/*
 * Checks how the options page's volume controller loads, applies and stores the music and effects
 * volumes. Scene() wires two sliders and two audio sources to a controller over an in-memory
 * storage, and Create steps one frame before the tests look at the result. Values put into the
 * storage beforehand therefore play the part of an earlier session.
 */
using System.Numerics;
using Tessara.Engine.Audio;
using Tessara.Engine.Hosting;
using Tessara.Engine.Platform;
using Tessara.Engine.Ui.Controls;
using Tessara.Game.Profile;
using Tessara.Game.Ui;

namespace Tessara.Game.Tests.Ui;

public sealed class VolumeControllerTests
{
    /// <summary>
    /// Shared by the test and its game, and kept across scene loads, which lets a reload find what
    /// a slider stored.
    /// </summary>
    private readonly MemoryKeyValueStorage storage = new();


    private (HeadlessHost Host, VolumeController Volume) Scene()
    {
        VolumeController volume = null!;
        var host = UiTestScene.Create((scene, canvas) =>
        {
            var page = scene.CreateObject("Options", canvas);
            volume = page.AddComponent<VolumeController>();
            // Sliders start at 1, so a reading of 0.45 can only come from the controller.
            volume.MusicVolumeSlider = UiFactory.Slider(page, "Music", 0f, 1f, 1f, new Vector2(600, 44));
            volume.SfxVolumeSlider = UiFactory.Slider(page, "Effects", 0f, 1f, 1f, new Vector2(600, 44));
            volume.AudioSourceMusic = scene.CreateObject("Music").AddComponent<AudioSource>();
            volume.AudioSourceSFX = scene.CreateObject("Effects").AddComponent<AudioSource>();
        }, platform: PlatformServices.ForTests(storage: storage));
        return (host, volume);
    }

    [Fact]
    public void With_nothing_stored_both_volumes_read_as_045()
    {
        var (_, volume) = Scene();

        Assert.Equal(0.45f, VolumeController.ReadVolume(PlayerStorageKeys.MusicVolume));
        Assert.Equal(0.45f, VolumeController.ReadVolume(PlayerStorageKeys.SFXVolume));
        Assert.Equal(0.45f, volume.MusicVolumeSlider!.Value);
        Assert.Equal(0.45f, volume.AudioSourceMusic!.Volume);
        Assert.Equal(0.45f, volume.SfxVolumeSlider!.Value);
        Assert.Equal(0.45f, volume.AudioSourceSFX!.Volume);
        // Showing the default must not store it, although setting a slider's value from code does
        // store it in the next test.
        Assert.False(storage.HasKey(PlayerStorageKeys.MusicVolume));
    }

    [Fact]
    public void Moving_a_slider_stores_and_applies_its_volume_at_once()
    {
        var (host, volume) = Scene();

        volume.MusicVolumeSlider!.Value = 0.8f;
        volume.SfxVolumeSlider!.Value = 0.1f;

        Assert.Equal(0.8f, storage.GetFloat(PlayerStorageKeys.MusicVolume));
        Assert.Equal(0.8f, volume.AudioSourceMusic!.Volume);
        Assert.Equal(0.1f, storage.GetFloat(PlayerStorageKeys.SFXVolume));
        Assert.Equal(0.1f, volume.AudioSourceSFX!.Volume);

        host.LoadScene(0);
        host.Step();
        // Loading builds a new page, so the controller has to be looked up again; the earlier
        // variable still refers to the old one.
        var reloaded = host.Find<VolumeController>("Canvas/Options");
        Assert.Equal(0.8f, reloaded.MusicVolumeSlider!.Value);
        Assert.Equal(0.1f, reloaded.AudioSourceSFX!.Volume);
    }

    /// <summary>
    /// Finite values go to the nearest end of 0 to 1, so 3 becomes 1 and -1 becomes 0. NaN has no
    /// nearest end and falls back to the default 0.45.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.7f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0.45f)]
    public void A_stored_volume_outside_the_range_is_brought_back_into_it(float stored, float expected)
    {
        storage.SetFloat(PlayerStorageKeys.MusicVolume, stored);

        var (_, volume) = Scene();

        Assert.Equal(expected, volume.MusicVolumeSlider!.Value);
        Assert.Equal(expected, volume.AudioSourceMusic!.Volume);
    }
}
