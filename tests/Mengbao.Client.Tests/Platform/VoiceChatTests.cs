/*
 * Checks the state rules and the event timing of LoopbackVoiceChat, which needs no service here.
 * Its calls return a result code at once, while entry and endpoint events wait until Poll delivers
 * them to the handlers that NewVoice attaches. Entered goes as far as a requested entry, so a test
 * polls once for the completion and once more for the endpoint event that the completion handler
 * causes. The two lists record what was delivered, in order.
 */
using Mengbao.Client.Platform;
using Mengbao.Client.Tests.Core;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;

namespace Mengbao.Client.Tests.Platform;

public class VoiceChatTests
{
    private const string AppId = "1400000001";
    private const string OpenId = "10025";
    private const string Key = "voice-room-secret-key";

    /// <summary>
    /// xUnit creates a new instance for each test, so both lists start empty.
    /// </summary>
    private readonly List<(int Result, string Text)> entries = [];
    private readonly List<(int EventId, string[] OpenIds)> endpoints = [];

    private LoopbackVoiceChat NewVoice()
    {
        var host = new HeadlessHost(AppServices.CreateForTests());
        var voice = host.World.CreateRoot("GameLoop").AddComponent<LoopbackVoiceChat>();
        voice.EnterRoomComplete += (result, text) => entries.Add((result, text));
        voice.EndpointsUpdated += (id, count, ids) =>
        {
            Assert.Equal(ids.Length, count);
            endpoints.Add((id, ids));
        };
        return voice;
    }

    // The battle screens' sequence: init, buffer, enter; on entry the microphone and the speaker go on.
    private LoopbackVoiceChat Entered(string room = "room-7")
    {
        var voice = NewVoice();
        Assert.Equal(IVoiceChat.Success, voice.Init(AppId, OpenId));
        var buffer = voice.BuildAuthBuffer(int.Parse(AppId, System.Globalization.CultureInfo.InvariantCulture), room, OpenId, Key);
        // Runs after the recorder from NewVoice, as handlers are called in the order they were
        // added. It turns the microphone on during Poll, so the resulting endpoint event is
        // delivered by the next Poll.
        voice.EnterRoomComplete += (_, _) =>
        {
            voice.EnableMic(true);
            voice.EnableSpeaker(true);
        };
        Assert.Equal(IVoiceChat.Success, voice.EnterRoom(room, IVoiceChat.FluencyRoomType, buffer));
        return voice;
    }

    [Fact]
    public void Entering_reports_completion_then_the_local_endpoint_and_nothing_after_the_exit()
    {
        // Opened before the entry, so that the EnterRoom line checked at the end is captured.
        using var log = new LogCapture(keep: true);
        var voice = Entered();
        // EnterRoom has already returned Success, yet nothing is reported before the first Poll.
        Assert.Empty(entries);

        voice.Poll();
        Assert.Equal([(IVoiceChat.Success, "")], entries);
        Assert.True(voice.IsInRoom && voice.IsMicOn && voice.IsSpeakerOn);
        Assert.Empty(endpoints);

        voice.Poll();
        var reported = Assert.Single(endpoints);
        Assert.Equal(IVoiceChat.EndpointHasAudio, reported.EventId);
        Assert.Equal([OpenId], reported.OpenIds);

        voice.EnableMic(false);
        voice.Poll();
        Assert.Equal(IVoiceChat.EndpointNoAudio, endpoints[^1].EventId);

        // This change is not polled before the exit, so its event is dropped with the room. The
        // two changes after the exit create none, and the count stays at 2: one start, one stop.
        voice.EnableMic(true);
        Assert.Equal(IVoiceChat.Success, voice.ExitRoom());
        voice.EnableMic(false);
        voice.EnableMic(true);
        voice.Poll();
        voice.Poll();
        Assert.Equal(2, endpoints.Count);
        Assert.False(voice.IsInRoom);
        Assert.Contains(log.Lines, l => l.Contains("EnterRoom room=room-7", StringComparison.Ordinal));
        // The key went into the buffer that Entered built, and must not turn up in any log line.
        Assert.DoesNotContain(log.Lines, l => l.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_in_the_wrong_state_or_with_empty_arguments_fail_without_events()
    {
        var voice = NewVoice();
        // Building a buffer needs no Init, so it can be made first and used to test EnterRoom in
        // the wrong state.
        var buffer = voice.BuildAuthBuffer(1, "r", OpenId, Key);

        Assert.Equal(IVoiceChat.ErrorWrongState, voice.EnterRoom("r", IVoiceChat.FluencyRoomType, buffer));
        Assert.Equal(IVoiceChat.ErrorInvalidArgument, voice.Init("", OpenId));
        Assert.Equal(IVoiceChat.ErrorInvalidArgument, voice.Init(AppId, ""));
        Assert.False(voice.IsInitialised);
        Assert.Equal(IVoiceChat.Success, voice.Init(AppId, OpenId));
        Assert.Equal(IVoiceChat.ErrorWrongState, voice.ExitRoom());
        // A refused argument does not occupy the room: the next call, with a name, succeeds.
        Assert.Equal(IVoiceChat.ErrorInvalidArgument, voice.EnterRoom("", IVoiceChat.FluencyRoomType, buffer));
        Assert.Equal(IVoiceChat.Success, voice.EnterRoom("r", IVoiceChat.FluencyRoomType, buffer));
        // The first entry has not completed, since nothing was polled, but it already blocks a
        // second one.
        Assert.Equal(IVoiceChat.ErrorWrongState, voice.EnterRoom("r", IVoiceChat.FluencyRoomType, buffer));

        // Uninit discards the pending completion, which is why the Poll after it records no entry.
        voice.Uninit();
        voice.Poll();
        Assert.Empty(entries);
        Assert.False(voice.IsInitialised || voice.IsInRoom);
    }

    [Fact]
    public void An_empty_buffer_fails_the_entry_and_no_endpoint_is_reported()
    {
        var voice = NewVoice();
        voice.Init(AppId, OpenId);
        // With the microphone already on, a successful entry would lead to an endpoint event; its
        // absence below therefore means something.
        voice.EnableMic(true);

        // An empty buffer is not an argument error of the call: EnterRoom returns Success and the
        // failure arrives through the event.
        Assert.Equal(IVoiceChat.Success, voice.EnterRoom("r", IVoiceChat.FluencyRoomType, []));
        voice.Poll();
        voice.Poll();

        Assert.Equal(IVoiceChat.ErrorInvalidArgument, Assert.Single(entries).Result);
        Assert.Empty(endpoints);
        Assert.False(voice.IsInRoom);
    }

    [Fact]
    public void The_buffer_depends_on_room_and_key_and_does_not_hold_the_key()
    {
        var voice = NewVoice();
        var buffer = voice.BuildAuthBuffer(7, "r1", OpenId, Key);

        Assert.NotEmpty(buffer);
        // The same inputs give the same bytes, so no time or random value goes into the buffer;
        // changing just the room or just the key changes it.
        Assert.Equal(buffer, voice.BuildAuthBuffer(7, "r1", OpenId, Key));
        Assert.NotEqual(buffer, voice.BuildAuthBuffer(7, "r2", OpenId, Key));
        Assert.NotEqual(buffer, voice.BuildAuthBuffer(7, "r1", OpenId, "other-key"));
        Assert.DoesNotContain(Key, System.Text.Encoding.UTF8.GetString(buffer), StringComparison.Ordinal);
    }

    [Fact]
    public void A_paused_context_holds_its_events_until_resumed()
    {
        var voice = Entered();
        voice.Pause();
        voice.Poll();
        Assert.Empty(entries);

        voice.Resume();
        // Two polls are needed after resuming, as without a pause: the completion first, then the
        // endpoint event it brings about.
        voice.Poll();
        voice.Poll();
        Assert.Single(entries);
        Assert.Single(endpoints);
    }

    [Fact]
    public void Leaving_the_room_from_a_handler_drops_the_rest_of_the_batch()
    {
        var voice = Entered();
        // These two polls use up the completion and the first endpoint event, so that the cleared
        // list sees only the batch made below.
        voice.Poll();
        voice.Poll();
        endpoints.Clear();
        // Added after the recorder, so an event is recorded before this handler leaves the room.
        voice.EndpointsUpdated += (_, _, _) => voice.ExitRoom();

        // Off and on queue two events for one Poll. The first is delivered and triggers the exit,
        // so the second, EndpointHasAudio, must never arrive.
        voice.EnableMic(false);
        voice.EnableMic(true);
        voice.Poll();

        Assert.Equal(IVoiceChat.EndpointNoAudio, Assert.Single(endpoints).EventId);
        Assert.False(voice.IsInRoom);
    }
}
