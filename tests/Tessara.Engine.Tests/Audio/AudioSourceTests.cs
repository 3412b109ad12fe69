/*
 * Checks how an audio source drives its device, mostly through a recording device that keeps a
 * history of the clips started and the state of their voices. Make builds the common setup: a host
 * around the given device and a source on an object in the persistent scene, stepped one frame.
 * The tests then call the source and compare its own view, such as IsPlaying, with what the device
 * saw. The last two theories cover in-memory clips alone and use neither host nor device.
 */
using Tessara.Engine.Audio;
using Tessara.Engine.Core;
using Tessara.Engine.Hosting;
using Tessara.Engine.Logging;
using Tessara.Engine.Platform;

namespace Tessara.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private static readonly AudioClip Music = AudioClip.FromFile("music", "assets/music.ogg", 30f);
    private static readonly AudioClip Click = AudioClip.FromSamples("click", new float[441], 44_100);

    /// <summary>
    /// Sets the source up before its object joins the persistent scene, so that the values are in
    /// place when the source wakes and PlayOnAwake takes effect. The volume of 0.5 is the base for
    /// the volumes expected in the tests.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Obj, AudioSource Source) Make(IAudioDevice device, bool playOnAwake = false)
    {
        var host = new HeadlessHost(platform: PlatformServices.ForTests(audio: device));
        var obj = new SceneObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Music;
        source.Loop = true;
        source.Volume = 0.5f;
        source.PlayOnAwake = playOnAwake;
        host.Host.Scenes.Persistent.Add(obj);
        host.Step();
        return (host, obj, source);
    }

    [Fact]
    public void On_the_null_device_everything_is_silent_and_harmless()
    {
        // The asserts are few because the calls themselves are the test: each must return without
        // throwing on a device that plays nothing, and IsPlaying must stay false even after Play.
        var (host, obj, source) = Make(NullAudioDevice.Instance, playOnAwake: true);

        source.Play();
        source.PlayOneShot(Click, 0.3f);
        source.Volume = 2f;
        source.Loop = false;
        Assert.False(source.IsPlaying);
        source.Stop();
        obj.Destroy();
        host.Step();

        Assert.True(source.IsDestroyed);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_whenever_the_source_becomes_enabled_and_disabling_stops_it()
    {
        var device = new RecordingAudioDevice();
        var (host, obj, source) = Make(device, playOnAwake: true);

        var first = Assert.Single(device.Played);
        Assert.Equal((Music, 0.5f, true), (first.Clip, first.Volume, first.Loop));
        Assert.True(source.IsPlaying);

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        // PlayingCount covers the voices sounding now, while Played keeps every start. After the
        // source is enabled again, Played therefore holds two entries although only the second one
        // sounds.
        Assert.Equal(0, device.PlayingCount);

        obj.SetActive(true);
        Assert.Equal(2, device.Played.Count);
        Assert.True(source.IsPlaying);

        obj.Destroy();
        host.Step();
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void Volume_is_clamped_and_applies_to_what_plays()
    {
        var device = new RecordingAudioDevice();
        var (_, _, source) = Make(device);
        source.Play();
        source.PlayOneShot(Click, 0.5f);
        // Voices are recorded in the order they were started: the looping clip first, then the
        // one-shot. The one-shot starts at source volume times its own scale, 0.5 × 0.5 = 0.25.
        var main = device.Played[0].Voice;
        var shot = device.Played[1].Voice;
        Assert.Equal(0.25f, device.Played[1].Volume);

        // 1.5 is clamped to 1 and reaches voices already playing. The one-shot keeps its own
        // scale, so it goes to 1 × 0.5 = 0.5 and not to 1.
        source.Volume = 1.5f;
        Assert.Equal(1f, source.Volume);
        Assert.Equal(1f, device.VolumeOf(main));
        Assert.Equal(0.5f, device.VolumeOf(shot));

        // A volume below the range silences the voice, and NaN must read back as 0, since NaN
        // would otherwise slip through ordinary comparisons.
        source.Volume = -1f;
        Assert.Equal(0f, device.VolumeOf(main));
        source.Volume = float.NaN;
        Assert.Equal(0f, source.Volume);

        source.Loop = false;
        Assert.False(device.LoopOf(main));
    }

    [Fact]
    public void Play_restarts_the_clip_one_shots_overlap_and_stop_silences_all()
    {
        var device = new RecordingAudioDevice();
        var (_, _, source) = Make(device);

        source.Play();
        // The second Play replaces the first voice, while each one-shot adds its own: 1 + 2 = 3
        // voices.
        source.Play();
        source.PlayOneShot(Click);
        source.PlayOneShot(Click);
        Assert.Equal(3, device.PlayingCount);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void A_one_shot_that_ends_no_longer_counts_as_playing()
    {
        var device = new RecordingAudioDevice();
        var (_, _, source) = Make(device);

        source.PlayOneShot(Click);
        Assert.True(source.IsPlaying);
        // The voice ends on the device and the test tells the source nothing, so IsPlaying has to
        // reflect the state of the voice and not just remember the call.
        device.FinishAll();

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_failing_device_leaves_the_source_silent_and_is_logged_once()
    {
        // The device fails from the start and the log sink is attached before Make, so the failure
        // of the play-on-awake start is captured as well.
        var device = new RecordingAudioDevice { Fails = true };
        using var log = MemoryLogSink.Attach();
        var (host, obj, source) = Make(device, playOnAwake: true);

        source.Play();
        source.PlayOneShot(Click);
        source.Volume = 0.1f;
        Assert.False(source.IsPlaying);
        source.Stop();
        obj.Destroy();
        host.Step();

        // Several calls fail, yet just one entry may carry both the object's name and the word
        // "failed"; repeated errors must not flood the log.
        Assert.Single(log.Entries, e => e.Message.Contains("Speaker", StringComparison.Ordinal) && e.Message.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_of_a_playing_source_does_not_share_its_sound()
    {
        var device = new RecordingAudioDevice();
        var (host, obj, source) = Make(device);
        source.Play();

        // The copy must not take over the voice of the playing source. If it did, it would report
        // IsPlaying, and stopping it would silence the source it was copied from.
        var copy = SceneObject.Instantiate(obj);
        host.Host.Scenes.Persistent.Add(copy);
        var copied = copy.RequireComponent<AudioSource>();

        Assert.False(copied.IsPlaying);
        copied.Stop();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_does_not_play()
    {
        var device = new RecordingAudioDevice();
        var (_, _, source) = Make(device);
        // PlayOnAwake is off in this setup, so the device has recorded nothing yet and an empty
        // Played proves that both calls were ignored.
        source.Enabled = false;

        source.Play();
        source.PlayOneShot(Click);

        Assert.Empty(device.Played);
    }

    /// <summary>
    /// The sample count covers all channels together, so the length is samples / channels / rate:
    /// 44,100 / 2 / 44,100 = 0.5 s for the stereo row.
    /// </summary>
    [Theory]
    [InlineData(44_100, 1, 44_100, 1f)]
    [InlineData(44_100, 2, 44_100, 0.5f)]
    [InlineData(22_050, 1, 11_025, 0.5f)]
    public void In_memory_clips_know_their_length(int sampleRate, int channels, int samples, float seconds)
    {
        var clip = AudioClip.FromSamples("tone", new float[samples], sampleRate, channels);
        Assert.Equal(seconds, clip.Length, 5);
        Assert.True(clip.IsInMemory);
    }

    /// <summary>
    /// The rows are a zero sample rate, an unsupported channel count (9 samples would divide evenly
    /// by 3), and 3 samples that cannot be split between 2 channels.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10)]
    [InlineData(44_100, 3, 9)]
    [InlineData(44_100, 2, 3)]
    public void Impossible_clips_are_refused(int sampleRate, int channels, int samples) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromSamples("bad", new float[samples], sampleRate, channels));
}
