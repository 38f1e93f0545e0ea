/*
 * Runs real VoiceChat clients against a VoiceService on the loopback address and measures what
 * reaches their speakers. A test joins its members through Join, which hooks recorders to their
 * events, and then drives them with Run, whose polling delivers events and feeds the speakers.
 * Microphones are sample arrays and speakers are recordings, so Tone can work out pitch, level and
 * onset afterwards. Everything runs in real time: an assertion about entries or sound holds only
 * after a Run long enough to bring it about.
 */
using System.Diagnostics;
using Mengbao.Client.Platform;
using Mengbao.Client.Platform.Voice;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Protocol.Voice;
using Mengbao.Server.Voice;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit.Abstractions;

namespace Mengbao.Client.Tests.Platform.Voice;

/// <summary>Voice chat clients against the real voice service, with WAV files for microphones and speakers.</summary>
public sealed class VoiceChatEndToEndTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// The service and its clients get the same number; Join hands it to Init as text and to
    /// BuildAuthBuffer as an integer.
    /// </summary>
    private const int AppId = 1400000001;
    /// <summary>
    /// The bytes 7 to 38, the same in each run. The service holds them and Join derives room keys
    /// from them, so a key that is valid for one room can be tried on another.
    /// </summary>
    private static readonly byte[] Secret = Enumerable.Range(7, 32).Select(i => (byte)i).ToArray();
    private static readonly VoiceTimings Timings = new(TimeSpan.FromMilliseconds(300), TimeSpan.FromSeconds(5), TimeSpan.FromMilliseconds(20));

    private readonly HeadlessHost host = new(AppServices.CreateForTests());
    private readonly List<Member> members = [];
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body, so tests and Join can use
    /// it without a null check.
    /// </summary>
    private VoiceService service = null!;

    public Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so runs side by side do not collide; Join reads
        // the chosen one from service.Port.
        service = new VoiceService(0, AppId, Secret, TimeProvider.System, Timings, NullLogger.Instance);
        service.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Clients go first, so that none is still running against a disposed service.
        foreach (var m in members) m.Voice.Uninit();
        await service.DisposeAsync();
    }

    /// <summary>
    /// The two lists are filled in place by the handlers in Join, so a test that holds a Member
    /// sees new events after each Run.
    /// </summary>
    private sealed record Member(VoiceChat Voice, WavVoiceAudio Audio, string OpenId, List<(int Result, string Text)> Entries, List<(int EventId, string[] OpenIds)> Endpoints);

    /// <summary>
    /// Returns with the entry only requested: the outcome arrives in Entries during a later Run.
    /// Passing a foreign key or a dead port is how a test provokes a failed entry.
    /// </summary>
    private Member Join(string room, string openId, WavVoiceAudio audio, string? key = null, int? port = null)
    {
        var voice = host.World.CreateRoot("GameLoop").AddComponent(new VoiceChat(audio) { Service = ("127.0.0.1", port ?? service.Port) });
        var member = new Member(voice, audio, openId, [], []);
        // Both handlers are attached before EnterRoom, so no event of the entry can be missed.
        voice.EnterRoomComplete += (result, text) =>
        {
            member.Entries.Add((result, text));
            // As the battle screens do: on entry the microphone and the speaker go on.
            voice.EnableMic(true);
            voice.EnableSpeaker(true);
        };
        voice.EndpointsUpdated += (id, count, ids) =>
        {
            Assert.Equal(ids.Length, count);
            member.Endpoints.Add((id, ids));
        };
        Assert.Equal(IVoiceChat.Success, voice.Init(AppId.ToString(System.Globalization.CultureInfo.InvariantCulture), openId));
        var buffer = voice.BuildAuthBuffer(AppId, room, openId, key ?? VoiceRoomKeys.ForRoom(Secret, room));
        Assert.Equal(IVoiceChat.Success, voice.EnterRoom(room, IVoiceChat.FluencyRoomType, buffer));
        // From here on Run polls this member and DisposeAsync shuts it down.
        members.Add(member);
        return member;
    }

    private static WavVoiceAudio Microphone(short[] samples, bool withOutput = true) => new(new WavVoiceSource(samples, VoiceFormat.SampleRate), withOutput);

    // The frame loop: every member polls (delivering events and feeding its speaker) every 5 ms.
    private void Run(TimeSpan span, Func<bool>? until = null)
    {
        // The condition is checked before each round, so one that already holds polls nothing.
        // Running out of time ends the loop quietly; the caller has to assert what it waited for.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span && until?.Invoke() != true)
        {
            foreach (var m in members) m.Voice.Poll();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_tone_said_in_one_room_is_heard_by_the_other_member_within_300_ms_and_by_nobody_else()
    {
        // The silence gives the others time to enter before the tone starts. It is known exactly,
        // so the latency sum below can take it off again.
        const double lead = 0.4;
        var speaker = Join("room-7", "10025", Microphone(Tone.Sine(440, 1.0, amplitude: 0.3, silence: lead)));
        // Three seconds of zeros: this microphone runs but has nothing to say, so the endpoint
        // events expected below can name only 10025.
        var listener = Join("room-7", "10026", Microphone(new short[VoiceFormat.SampleRate * 3]));
        var stranger = Join("room-8", "10027", Microphone(new short[VoiceFormat.SampleRate * 3]));
        // Ends as soon as everyone has an answer; 3 s is just the limit.
        Run(TimeSpan.FromSeconds(3), () => members.All(m => m.Entries.Count > 0));
        Assert.All(members, m => Assert.Equal([(IVoiceChat.Success, "")], m.Entries));

        // The signal lasts 0.4 + 1.0 = 1.4 s, which leaves about 0.8 s for the tail to play and
        // for the stop event to arrive.
        Run(TimeSpan.FromSeconds(2.2));

        // Single also checks that turning the speaker on opened exactly one sink.
        var heard = listener.Audio.Sinks.Single().Played();
        var onset = Tone.Onset(heard);
        Assert.True(onset >= 0, "the listener heard nothing");
        // Skips five frames (100 ms) of start-up after the onset, then takes half a second, which
        // still lies inside the one-second tone.
        var tone = heard.AsSpan(onset + 5 * VoiceFormat.FrameSamples, VoiceFormat.SampleRate / 2);
        // Within 5 %: on a loaded machine a late frame is concealed and stretches the wave a little (427 Hz seen).
        Assert.InRange(Tone.Frequency(tone), 418, 462);
        // A sine of amplitude 0.3 has an RMS of 0.3 / √2, about 0.21, so the range allows for
        // codec loss but not for a doubled or halved signal.
        Assert.InRange(Tone.Level(tone), 0.15, 0.30);

        // Mouth to ear: from the tone's start at the speaker's microphone to its start at the listener's speaker.
        var said = speaker.Audio.Source!.StartedAt!.Value;
        var sinkStart = listener.Audio.Sinks.Single().StartedAt!.Value;
        // The two start times share one clock, and onset counts samples from the sink's start.
        // Example: a sink started 100 ms after the microphone with its onset at sample 24000 (0.5
        // s) gives 0.1 + 0.5 - 0.4 = 0.2 s.
        var latency = Stopwatch.GetElapsedTime(said, sinkStart) + TimeSpan.FromSeconds(onset / (double)VoiceFormat.SampleRate) - TimeSpan.FromSeconds(lead);
        output.WriteLine($"mouth-to-ear latency: {latency.TotalMilliseconds:F0} ms");
        Assert.InRange(latency, TimeSpan.Zero, TimeSpan.FromMilliseconds(300));

        // Nobody else hears it: not the other room, not the speaker itself.
        Assert.Equal(-1, Tone.Onset(stranger.Audio.Sinks.Single().Played(), 0.001));
        // The threshold is 0.001 instead of the default 0.05, about 33 instead of 1639 in sample
        // units, so even a faint leak fails.
        Assert.Equal(-1, Tone.Onset(speaker.Audio.Sinks.Single().Played(), 0.001));

        // Both members of the room saw the speaker start and stop; the other room saw nothing.
        foreach (var m in new[] { speaker, listener })
        {
            // The whole sequence is compared, so a gate that flickered during the tone would fail
            // here too.
            Assert.Equal([IVoiceChat.EndpointHasAudio, IVoiceChat.EndpointNoAudio], m.Endpoints.Select(e => e.EventId));
            Assert.All(m.Endpoints, e => Assert.Equal(["10025"], e.OpenIds));
        }
        Assert.Empty(stranger.Endpoints);
    }

    [Fact]
    public void A_muted_microphone_sends_nothing_and_a_muted_speaker_plays_nothing()
    {
        var speaker = Join("room-7", "10025", Microphone(Tone.Sine(440, 2.0, silence: 0.3)));
        var listener = Join("room-7", "10026", Microphone(new short[VoiceFormat.SampleRate * 3]));
        Run(TimeSpan.FromSeconds(3), () => members.All(m => m.Entries.Count > 0));
        // The entry handler has just turned the speaker on. The tone's 0.3 s of lead leaves time
        // to mute it before there is anything to hear.
        listener.Voice.EnableSpeaker(false);
        Run(TimeSpan.FromSeconds(0.8));
        Assert.Equal(-1, Tone.Onset(listener.Audio.Sinks.Single().Played(), 0.001));
        // The endpoint events still come: the speaker is talking.
        Assert.Contains(listener.Endpoints, e => e.EventId == IVoiceChat.EndpointHasAudio);

        // The tone runs until 2.3 s and only about 0.8 s have passed, so the silence that follows
        // comes from the muting and not from the end of the signal.
        speaker.Voice.EnableMic(false);
        Run(TimeSpan.FromSeconds(0.6));
        Assert.Equal(IVoiceChat.EndpointNoAudio, listener.Endpoints[^1].EventId);
        listener.Voice.EnableSpeaker(true);
        // Marks the end of what was recorded so far. Afterwards more than a quarter second must
        // have been added, which proves the speaker runs again and that its silence is real
        // output.
        var before = listener.Audio.Sinks.Single().Played().Length;
        Run(TimeSpan.FromSeconds(0.6));
        var after = listener.Audio.Sinks.Single().Played();
        Assert.True(after.Length > before + VoiceFormat.SampleRate / 4);
        Assert.Equal(-1, Tone.Onset(after.AsSpan(before), 0.001));
    }

    [Fact]
    public void A_paused_client_plays_nothing_and_holds_its_events_until_it_resumes()
    {
        var speaker = Join("room-7", "10025", Microphone(Tone.Sine(440, 2.0, silence: 0.6)));
        var listener = Join("room-7", "10026", Microphone(new short[VoiceFormat.SampleRate * 3]));
        Run(TimeSpan.FromSeconds(3), () => members.All(m => m.Entries.Count > 0));
        // The tone starts at 0.6 s, within the 1.2 s pause, and lasts until 2.6 s, so there is
        // still sound to hear after Resume.
        listener.Voice.Pause();
        Run(TimeSpan.FromSeconds(1.2));
        Assert.Empty(listener.Endpoints);
        Assert.Equal(-1, Tone.Onset(listener.Audio.Sinks.Single().Played(), 0.001));

        listener.Voice.Resume();
        Run(TimeSpan.FromSeconds(0.5));
        Assert.Equal(IVoiceChat.EndpointHasAudio, listener.Endpoints[0].EventId);
        Assert.True(Tone.Onset(listener.Audio.Sinks.Single().Played()) >= 0, "nothing heard after resuming");
    }

    /// <summary>
    /// The test compares the text with "no service"; any other text takes the branch with the
    /// foreign key.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "key of another room", (int)VoiceJoinResult.Refused },
        { "no service", VoiceChat.ErrorTimeout },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_or_unanswered_entry_is_reported_and_leaves_no_room(string kind, int expected)
    {
        var member = kind == "no service"
            ? Join("room-7", "10025", Microphone(new short[100]), port: UnusedUdpPort())
            : Join("room-7", "10025", Microphone(new short[100]), key: VoiceRoomKeys.ForRoom(Secret, "room-8"));
        // Waits longer than the client's own join timeout, so the unanswered case can report; a
        // refusal ends the wait early.
        Run(VoiceSession.JoinTimeout + TimeSpan.FromSeconds(1), () => member.Entries.Count > 0);

        Assert.Equal(expected, Assert.Single(member.Entries).Result);
        Assert.Empty(service.MembersOf("room-7"));
        // The room is left: entering again is allowed.
        Assert.Equal(IVoiceChat.Success, member.Voice.EnterRoom("room-7", IVoiceChat.FluencyRoomType, [1]));
    }

    [Fact]
    public void Without_microphone_and_speaker_the_player_still_enters_and_is_told_once()
    {
        var member = Join("room-7", "10025", new WavVoiceAudio(null, withOutput: false));
        Run(TimeSpan.FromSeconds(3), () => member.Entries.Count > 0);
        Assert.Equal(IVoiceChat.Success, Assert.Single(member.Entries).Result);
        Assert.Equal(VoiceChat.NoDevicesNotice, member.Voice.ShownNotice);
        Assert.Equal(["10025"], service.MembersOf("room-7"));
        // No assertion follows: the test passes if neither these calls nor the polling throws
        // without devices.
        member.Voice.EnableMic(true);
        member.Voice.Pause();
        member.Voice.Resume();
        Run(TimeSpan.FromMilliseconds(100));
    }

    /// <summary>
    /// Binds to port 0 to learn a free number and releases it on return, so that nothing answers a
    /// client sent there.
    /// </summary>
    private static int UnusedUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(0);
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
