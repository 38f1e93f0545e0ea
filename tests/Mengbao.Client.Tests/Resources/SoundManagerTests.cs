/*
 * Checks which clips a SoundManager sends to its audio device when views open, effect tags arrive,
 * and sources are stopped or change volume. The constructor writes two bundles to a temporary
 * folder, reads them back as bytes into the resource manager of a headless rig, and then adds a
 * SoundManager around a recording device. Each test drives that manager and reads the device's
 * recorded plays and events, or the state of the two sources. xUnit builds a new instance for each
 * test case, so recordings start empty.
 */
using Mengbao.Client.Resources;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using static Mengbao.Client.Tests.Resources.TestBundles;

namespace Mengbao.Client.Tests.Resources;

public class SoundManagerTests : IDisposable
{
    private readonly TestBundles bundles = new();
    private readonly RecordingAudioDevice device = new();
    private readonly SoundManager sound;

    public SoundManagerTests()
    {
        // Tap has 44100 frames, one second at 44.1 kHz, while the others use the default 441
        // frames, 10 ms. The effect test relies on that gap.
        bundles
            .Bundle("sound/bg", Sound("LoginBgm"), Sound("MainBgm"), Sound("StoreBgm"), Sound("BattleBgm"), Sound("Homeland"))
            .Bundle("sound/small", Sound("Confirm"), Sound("Cancel"), Sound("Tap", frames: 44100));
        var rig = new ResourceRig();
        // Adding bundles from bytes needs no manifest or download, so no frames have to be stepped
        // before sounds can be found.
        foreach (var name in new[] { "sound/bg", "sound/small" })
            rig.Resources.Add(name, AssetBundle.FromBytes(bundles.BytesOf(name), new HeadlessTextureFactory()));
        sound = rig.Services.AddComponent(new SoundManager(device));
    }

    public void Dispose() => bundles.Dispose();

    [Fact]
    public void Opening_the_same_view_twice_plays_its_track_once_and_looped()
    {
        sound.PlayBgm(typeof(MainViewUI));
        sound.PlayBgm(typeof(MainViewUI));

        Assert.Equal(["sound/bg/MainBgm"], device.Played);
        // Single also fails if a second Play event was recorded. A looped play carries the value
        // 1, a one-shot effect 0.
        Assert.Equal(1f, device.Events.Single(e => e.Kind == AudioEventKind.Play).Value);
        Assert.True(sound.BgmAudio.IsPlaying);
    }

    [Fact]
    public void The_shop_switches_the_music_and_a_view_without_a_track_keeps_it()
    {
        sound.PlayBgm(typeof(MainViewUI));
        sound.PlayBgm(typeof(MainShopViewUI));
        sound.PlayBgm(typeof(CommonModal));

        Assert.Equal(["sound/bg/MainBgm", "sound/bg/StoreBgm"], device.Played);
        Assert.Equal("sound/bg/StoreBgm", sound.BgmAudio.Clip!.Name);
        Assert.True(sound.BgmAudio.IsPlaying);
    }

    [Fact]
    public void Views_sharing_the_battle_track_do_not_restart_it_even_after_it_was_stopped()
    {
        // Both views map to BattleBgm. Stopping does not make the manager forget the track, so the
        // second view starts nothing, and only a view with another track brings music back.
        sound.PlayBgm(typeof(MainCaptureViewUI));
        sound.StopBgm();
        sound.PlayBgm(typeof(MainRoomViewUI));

        Assert.Equal(["sound/bg/BattleBgm"], device.Played);
        Assert.False(sound.BgmAudio.IsPlaying);

        sound.PlayBgm(typeof(LoginViewUI));
        Assert.Equal("sound/bg/LoginBgm", device.Played.Last());
    }

    [Fact]
    public void An_effect_plays_from_the_start_once_and_cuts_off_the_one_still_playing()
    {
        sound.PlayFxSound("Tap");
        device.Update(0.2f);
        sound.PlayFxSound("Tap");
        // The tag is spelled Comfirm but the clip is Confirm. Correcting the tag here would make
        // it play nothing, as the theory below shows.
        sound.PlayFxSound("Comfirm");

        Assert.Equal(["sound/small/Tap", "sound/small/Tap", "sound/small/Confirm"], device.Played);
        Assert.All(device.Events.Where(e => e.Kind == AudioEventKind.Play), e => Assert.Equal(0f, e.Value));
        // Repeating Tap records only a Play because the clip is unchanged. Changing to Confirm
        // while Tap still runs records Stop, ClipChanged and Play.
        Assert.Equal(
            [AudioEventKind.ClipChanged, AudioEventKind.Play, AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.ClipChanged, AudioEventKind.Play],
            device.Events.Where(e => e.Source == sound.SoundFXAudio).Select(e => e.Kind));
        // Confirm lasts 10 ms, so 20 ms takes it past its end.
        device.Update(0.02f);
        Assert.False(sound.SoundFXAudio.IsPlaying);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Confirm")]
    [InlineData("Buy")]
    public void Tags_without_an_effect_or_whose_effect_is_not_loaded_play_nothing(string? tag)
    {
        sound.PlayFxSound(tag);

        Assert.Empty(device.Played);
    }

    [Fact]
    public void Stops_and_volumes_reach_their_own_source()
    {
        sound.PlayBgm(typeof(MainViewUI));
        sound.PlayFxSound("Tap");
        sound.StopFXAudio();
        sound.SetBgmVolum(0.25f);
        // A volume of 2 must read back as 1.
        sound.SetFXVolume(2f);

        Assert.True(sound.BgmAudio.IsPlaying);
        Assert.False(sound.SoundFXAudio.IsPlaying);
        Assert.Equal(0.25f, sound.BgmAudio.Volume);
        Assert.Equal(1f, sound.SoundFXAudio.Volume);
    }

    /// <summary>
    /// These view classes are empty and private to the tests, so only their names can tell the
    /// manager which track to choose. Renaming one can break its test.
    /// </summary>
    private sealed class LoginViewUI;

    private sealed class MainViewUI;

    private sealed class MainShopViewUI;

    private sealed class MainCaptureViewUI;

    private sealed class MainRoomViewUI;

    private sealed class CommonModal;
}
