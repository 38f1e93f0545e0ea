/*
 * Plays clips on OpenAL voices and watches IsPlaying. Playback runs in real time on its own, so
 * the tests sleep or poll instead of stepping a clock. The static constructor picks the output
 * driver first; then each test opens its own device and disposes it at the end.
 */
using System.Diagnostics;
using Mengbao.Desktop.Gallery;
using Mengbao.Engine.Audio;
using Mengbao.Engine.MonoGame.Audio;

namespace Mengbao.Desktop.Tests.Backend;

/// <summary>The OpenAL backend on OpenAL Soft's silent output: real voices, no speakers.</summary>
public sealed partial class MonoGameAudioDeviceTests : IDisposable
{
    // OpenAL reads its settings from the native environment, which Environment.SetEnvironmentVariable does
    // not reach on Linux; set before the first device of this process opens.
    static MonoGameAudioDeviceTests()
    {
        // The final 1 replaces a value that is already set.
        if (!OperatingSystem.IsWindows()) _ = setenv("ALSOFT_DRIVERS", "null", 1);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    private readonly IAudioDevice device;
    /// <summary>
    /// The reason Open gave for a failure, shown by the availability assertion that starts each
    /// test.
    /// </summary>
    private readonly string? failure;

    public MonoGameAudioDeviceTests() => device = MonoGameAudioDevice.Open(out failure);

    [Fact]
    public void An_effect_plays_to_its_end_while_music_loops()
    {
        Assert.True(device.IsAvailable, failure);
        var fx = device.CreateEffectSource();
        var music = device.CreateMusicSource();
        // Both sources share one clip, so they differ only in looping, which the music source does
        // by default.
        fx.Clip = music.Clip = GallerySounds.Chime();

        fx.Play();
        music.Play();
        Assert.True(fx.IsPlaying && music.IsPlaying);

        Assert.True(Until(() => !fx.IsPlaying, TimeSpan.FromSeconds(3)), "the effect never ended");
        // The effect has run out the same clip by now, so music that still plays must have looped.
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Global_pause_holds_every_voice()
    {
        Assert.True(device.IsAvailable, failure);
        var fx = device.CreateEffectSource();
        fx.Clip = GallerySounds.Chime();
        fx.Play();

        device.Paused = true;
        Thread.Sleep(700); // longer than the chime
        // A paused voice still counts as playing. Had the pause not reached it, it would have
        // ended during the sleep.
        Assert.True(fx.IsPlaying);

        device.Paused = false;
        Assert.True(Until(() => !fx.IsPlaying, TimeSpan.FromSeconds(3)));
    }

    [Fact]
    public void A_voice_started_under_the_pause_waits_at_its_start_and_plays_whole_when_resumed()
    {
        Assert.True(device.IsAvailable, failure);
        // Paused before the source exists, so a new voice has to take on the device's pause.
        device.Paused = true;
        var music = device.CreateMusicSource();
        // A looping voice would never end, and the wait below would time out.
        music.Loop = false;
        music.Clip = GallerySounds.Chime();

        music.Play();
        Thread.Sleep(700); // longer than the chime
        Assert.True(music.IsPlaying);

        device.Paused = false;
        Assert.True(music.IsPlaying);
        Assert.True(Until(() => !music.IsPlaying, TimeSpan.FromSeconds(3)), "the held voice never played to its end");
    }

    [Fact]
    public void A_clip_openal_cannot_take_stays_silent_instead_of_throwing()
    {
        Assert.True(device.IsAvailable, failure);
        var fx = device.CreateEffectSource();
        // 4800 samples at 96000 Hz last 50 ms, so a clip that had started would still be playing
        // at the check.
        fx.Clip = AudioClip.FromWav(Tests.Audio.Wav.Mono16(96000, 4800), "too-fast");

        fx.Play();

        Assert.False(fx.IsPlaying);
    }

    public void Dispose() => (device as IDisposable)?.Dispose();

    /// <summary>
    /// Polls every 20 ms. The condition is tested before the limit, so it is tried at least once.
    /// </summary>
    private static bool Until(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            Thread.Sleep(20);
        }
        return true;
    }
}
