/*
 * Drives the silent and recording audio devices by calling Update with made-up frame times, so
 * clip ends, looping and pausing are checked without sound output. Sources come from a device and
 * advance only through its Update. The recording device also keeps an ordered event list, which
 * the tests compare with the calls they made.
 */
using Mengbao.Engine.Audio;

namespace Mengbao.Engine.Tests.Audio;

public class SimulatedAudioTests
{
    /// <summary>
    /// 500 frames at 1000 Hz last 0.5 s, and the 100 frames of Tune last 0.1 s; the update times
    /// below are chosen around these lengths.
    /// </summary>
    private static readonly AudioClip Half = AudioClip.FromWav(WavBuilder.Silence(1000, 500), "half");
    private static readonly AudioClip Tune = AudioClip.FromWav(WavBuilder.Silence(1000, 100), "tune");

    [Fact]
    public void An_effect_stops_after_its_length_but_music_loops_on()
    {
        var device = new SilentAudioDevice();
        var fx = device.CreateEffectSource();
        var music = device.CreateMusicSource();
        fx.Clip = Half;
        music.Clip = Tune;
        fx.Play();
        music.Play();

        device.Update(0.4f);
        Assert.True(fx.IsPlaying);
        device.Update(0.2f);
        Assert.False(fx.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.False(device.IsAvailable);
    }

    [Fact]
    public void Global_pause_holds_the_position_and_keeps_sources_playing()
    {
        var device = new RecordingAudioDevice();
        var fx = device.CreateEffectSource();
        fx.Clip = Half;
        fx.Play();
        device.Update(0.3f);

        device.Paused = true;
        // Ten times the clip length passes here; had the position moved, the effect would have
        // ended.
        device.Update(5f);
        Assert.True(fx.IsPlaying);

        device.Paused = false;
        device.Update(0.1f);
        Assert.True(fx.IsPlaying);
        // Played time is now 0.3 + 0.1 + 0.15 = 0.55 s, just past the 0.5 s clip.
        device.Update(0.15f);
        Assert.False(fx.IsPlaying);
        Assert.Equal([1f, 0f], device.Events.Where(e => e.Kind == AudioEventKind.Pause).Select(e => e.Value));
    }

    [Fact]
    public void Records_plays_replays_and_clip_changes_in_order()
    {
        var device = new RecordingAudioDevice();
        var fx = device.CreateEffectSource();
        fx.Play(); // no clip: nothing happens
        fx.Clip = Half;
        fx.Play();
        fx.Play(); // replay from the start cuts off the first
        fx.Clip = Tune; // stops the playing clip
        fx.Volume = 3f;

        Assert.Equal(
            [
                (AudioEventKind.ClipChanged, "half"), (AudioEventKind.Play, "half"), (AudioEventKind.Play, "half"),
                (AudioEventKind.Stop, "half"), (AudioEventKind.ClipChanged, "tune"), (AudioEventKind.Volume, "tune"),
            ],
            device.Events.Select(e => (e.Kind, e.ClipName)));
        // The volume of 3 set above is clamped to 1.
        Assert.Equal(1f, fx.Volume);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Loop_is_read_when_playing_starts()
    {
        var device = new RecordingAudioDevice();
        var music = device.CreateMusicSource();
        music.Clip = Tune;
        music.Play();
        music.Loop = false;
        // Ten lengths of the tune go by, so only the loop flag taken at Play keeps it going.
        device.Update(1f);

        Assert.True(music.IsPlaying);
        Assert.Equal(1f, device.Events.Single(e => e.Kind == AudioEventKind.Play).Value);
    }
}
