/*
 * Checks the Raylib side of the engine: that the key table covers the engine's keys without gaps
 * or doubles, and that sound output works both with an audio device and without one.
 */
using Raylib_cs;
using Tessara.Engine.Audio;
using Tessara.Engine.Input;
using Tessara.Engine.Raylib;

namespace Tessara.Desktop.Tests;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which keeps these apart from the
/// other tests in it.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class BackendTests
{
    [Fact]
    public void Every_engine_key_has_a_distinct_raylib_key()
    {
        var map = KeyMap.ToRaylib;
        Assert.Equal((int)Key.Count, map.Length);
        // Entry 0 is left out, so it alone may map to Null.
        var mapped = map.Skip(1).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
    }

    [Fact]
    public void The_sound_output_opens_or_falls_back_to_silence_and_never_throws()
    {
        var device = RaylibAudioDevice.Open();
        try
        {
            // 4410 samples at 44100 per second last a tenth of a second; looping keeps the voice
            // playing until Stop.
            var clip = AudioClip.FromSamples("beep", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.2f) * 0.2f).ToArray(), 44100);
            var voice = device.Play(clip, 0.1f, loop: true);
            if (!device.IsAvailable)
            {
                Assert.Same(NullAudioDevice.Instance, device);
                Assert.False(voice.IsValid);
                return;
            }
            Assert.True(voice.IsValid);
            Assert.True(device.IsPlaying(voice));
            device.Stop(voice);
            Assert.False(device.IsPlaying(voice));
            device.Unload(clip);
            Assert.False(device.Load(AudioClip.FromFile("missing", "/nonexistent/missing.wav")));
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }
}
