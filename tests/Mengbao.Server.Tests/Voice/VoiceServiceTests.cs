/*
 * Tests the voice service over real UDP sockets on loopback, while its notion of time comes from a
 * clock the tests move by hand. Each test gets a fresh service on a free port; Member joins a
 * client with a correctly signed buffer, and the test then sends audio or control packets and
 * reads what the service returns. Admission, relaying, speaking events, timeouts, rejoining and
 * malformed input are covered this way. The last two tests start a whole LocalServer instead, to
 * check that it hosts the voice service and fails cleanly when the voice port is taken.
 */
using Mengbao.Protocol.Voice;
using Mengbao.Server.Voice;
using Microsoft.Extensions.Logging.Abstractions;

namespace Mengbao.Server.Tests.Voice;

public sealed class VoiceServiceTests : IAsyncLifetime
{
    private const int AppId = 1400000001;
    private static readonly byte[] Secret = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    /// <summary>
    /// The tests step just past these limits: 400 ms of silence exceeds the 300 ms one, and 6 s
    /// without a packet exceeds the 5 s one. The 20 ms sweep runs in real time, so moving the clock
    /// has no effect until the next sweep.
    /// </summary>
    private static readonly VoiceTimings Timings = new(TimeSpan.FromMilliseconds(300), TimeSpan.FromSeconds(5), TimeSpan.FromMilliseconds(20));

    /// <summary>
    /// The service and the Buffer helper share this clock, so expiry times agree with the service
    /// whatever the machine's date is.
    /// </summary>
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly List<VoiceTestClient> clients = [];
    private VoiceService service = null!;

    public Task InitializeAsync()
    {
        service = new VoiceService(0, AppId, Secret, clock, Timings, NullLogger.Instance);
        service.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        await service.DisposeAsync();
    }

    /// <summary>
    /// By default the buffer is valid: signed with the key derived from the secret and the room,
    /// and expiring one hour from the manual clock. Each optional argument spoils one property, and
    /// a negative life gives a buffer that has already expired.
    /// </summary>
    private byte[] Buffer(string room, string openId, string? key = null, int appId = AppId, TimeSpan? life = null) =>
        VoiceAuthBuffer.Build(appId, room, openId, key ?? VoiceRoomKeys.ForRoom(Secret, room), clock.Now + (life ?? TimeSpan.FromHours(1)));

    private VoiceTestClient Client()
    {
        var client = new VoiceTestClient(service.Port);
        clients.Add(client);
        return client;
    }

    private async Task<VoiceTestClient> Member(string room, string openId)
    {
        var client = Client();
        Assert.Equal(VoiceJoinResult.Admitted, await client.Join(room, Buffer(room, openId)));
        return client;
    }

    private static void Heard(byte eventId, string openId, (byte EventId, string[] OpenIds) got)
    {
        Assert.Equal(eventId, got.EventId);
        Assert.Equal([openId], got.OpenIds);
    }

    public static TheoryData<string, VoiceJoinResult> Buffers => new()
    {
        { "good", VoiceJoinResult.Admitted },
        { "forged", VoiceJoinResult.Refused },
        { "foreign key", VoiceJoinResult.Refused },
        { "buffer of another room", VoiceJoinResult.Refused },
        { "other application", VoiceJoinResult.Refused },
        { "expired", VoiceJoinResult.Expired },
        { "lives too long", VoiceJoinResult.Expired },
        { "truncated", VoiceJoinResult.Refused },
    };

    [Theory]
    [MemberData(nameof(Buffers))]
    public async Task Only_a_buffer_signed_with_the_rooms_key_for_that_room_and_still_valid_admits(string kind, VoiceJoinResult expected)
    {
        // "foreign key" names room 7 but is signed with room 8's key, while "buffer of another
        // room" is consistent for room 8 and gets presented to room 7. The two lifetime cases
        // carry a correct signature, which is why they expect Expired and not Refused.
        var buffer = kind switch
        {
            "good" => Buffer("7", "10025"),
            "forged" => Buffer("7", "10025", key: "made-up-key"),
            "foreign key" => Buffer("7", "10025", key: VoiceRoomKeys.ForRoom(Secret, "8")),
            "buffer of another room" => Buffer("8", "10025"),
            "other application" => Buffer("7", "10025", appId: AppId + 1),
            "expired" => Buffer("7", "10025", life: TimeSpan.FromSeconds(-1)),
            "lives too long" => Buffer("7", "10025", life: VoiceAdmission.MaxLifetime + TimeSpan.FromHours(1)),
            "truncated" => Buffer("7", "10025")[..^1],
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        var client = Client();
        Assert.Equal(expected, await client.Join("7", buffer));
        // The answer alone is not enough: a rejected join must also leave the room without a
        // member.
        Assert.Equal(expected == VoiceJoinResult.Admitted ? ["10025"] : [], service.MembersOf("7"));
    }

    [Fact]
    public async Task A_speakers_frames_reach_the_other_members_of_its_room_and_nobody_else()
    {
        var a = await Member("7", "10025");
        var b = await Member("7", "10026");
        var c = await Member("8", "10027");
        byte[] frame = [0xF8, 1, 2, 3];

        a.SendAudio(41, frame);

        Assert.True(VoiceWire.TryReadRelay(await b.Next(VoicePacketKind.Relay), out var sequence, out var speaker, out var got));
        Assert.Equal((41, "10025"), (sequence, speaker));
        Assert.Equal(frame, got.ToArray());
        // The speaker may receive speaking events, so only relayed frames are ruled out for it;
        // the client in room 8 must receive nothing whatever. Index 1 holds the packet kind, after
        // the version byte.
        var toA = await a.Drain(TimeSpan.FromMilliseconds(150));
        var toC = await c.Drain(TimeSpan.FromMilliseconds(150));
        Assert.DoesNotContain(toA, d => d[1] == (byte)VoicePacketKind.Relay);
        Assert.Empty(toC);

        // A flood within one second (the clock stands still) is cut at the budget.
        for (var i = 0; i < 3 * VoiceRooms.MaxFramesPerSecond; i++) a.SendAudio((ushort)(42 + i), frame);
        var relayed = (await b.Drain(TimeSpan.FromMilliseconds(300))).Count(d => d[1] == (byte)VoicePacketKind.Relay);
        // Frame 41 already used one slot of the same second, so of the 3 × MaxFramesPerSecond
        // frames in the flood one fewer than the full budget gets through.
        Assert.Equal(VoiceRooms.MaxFramesPerSecond - 1, relayed);
    }

    [Fact]
    public async Task Members_hear_when_a_speaker_starts_and_when_it_goes_silent()
    {
        var a = await Member("7", "10025");
        var b = await Member("7", "10026");
        var c = await Member("8", "10027");

        a.SendAudio(1, [0xF8, 1]);
        a.SendAudio(2, [0xF8, 2]);
        // The speaker is told about itself as well. Reading the event here also takes it off the
        // socket, so the later NextEndpoints calls see the stop event.
        Heard(VoiceRooms.EndpointHasAudio, "10025", await a.NextEndpoints());
        Heard(VoiceRooms.EndpointHasAudio, "10025", await b.NextEndpoints());

        // A newcomer learns who is speaking.
        var d = await Member("7", "10028");
        Heard(VoiceRooms.EndpointHasAudio, "10025", await d.NextEndpoints());

        clock.Now += TimeSpan.FromMilliseconds(400);
        Heard(VoiceRooms.EndpointNoAudio, "10025", await b.NextEndpoints());
        Heard(VoiceRooms.EndpointNoAudio, "10025", await a.NextEndpoints());
        Assert.Empty(await c.Drain(TimeSpan.FromMilliseconds(100)));
        // Only the start of the spurt was announced, once.
        Assert.DoesNotContain(await b.Drain(TimeSpan.FromMilliseconds(100)), x => x[1] == (byte)VoicePacketKind.Endpoints);
    }

    [Fact]
    public async Task A_member_that_vanishes_is_dropped_and_one_that_keeps_alive_stays()
    {
        var a = await Member("7", "10025");
        var b = await Member("7", "10026");
        b.SendAudio(1, [0xF8, 1]);
        Assert.Equal(VoiceRooms.EndpointHasAudio, (await a.NextEndpoints()).EventId);

        // Three steps of 2 s make 6 s without a packet from b, past the 5 s limit, while a is
        // never quiet for more than 2 s. The real 60 ms pause lets the keepalive arrive and a few
        // sweeps run before the clock jumps again.
        for (var i = 0; i < 3; i++)
        {
            clock.Now += TimeSpan.FromSeconds(2);
            a.SendControl(VoicePacketKind.Keepalive);
            await Task.Delay(60);
        }

        // The sweep runs on a real 20 ms timer; a loaded machine may run it late, so wait for it (bounded).
        for (var waited = 0; service.MembersOf("7").Count > 1 && waited < 2000; waited += 20) await Task.Delay(20);
        Assert.Equal(["10025"], service.MembersOf("7"));
        // The first 2 s step already exceeds the 300 ms silence limit, so this event can be
        // waiting well before b is dropped.
        Heard(VoiceRooms.EndpointNoAudio, "10026", await a.NextEndpoints());
        // The dropped member's frames are no longer relayed.
        b.SendAudio(2, [0xF8, 2]);
        Assert.DoesNotContain(await a.Drain(TimeSpan.FromMilliseconds(150)), x => x[1] == (byte)VoicePacketKind.Relay);
    }

    [Fact]
    public async Task Leaving_rejoining_and_a_wrong_token_behave()
    {
        var a = await Member("7", "10025");
        var b = await Member("7", "10026");
        var token = a.Token;

        // A repeated join gets the same token; a join from a new address replaces the old entry.
        Assert.Equal(VoiceJoinResult.Admitted, await a.Join("7", Buffer("7", "10025")));
        Assert.Equal(token, a.Token);
        var a2 = await Member("7", "10025");
        // The order matters: 10025 now comes after 10026, which shows that the old entry was
        // removed and a new one appended, not that both exist.
        Assert.Equal(["10026", "10025"], service.MembersOf("7"));
        // The first client still sends with its earlier token, and after the replacement nothing
        // may come of it, neither a relayed frame nor a speaking event.
        a.SendAudio(1, [0xF8, 1]);
        Assert.Empty(await b.Drain(TimeSpan.FromMilliseconds(150)));

        a2.SendControl(VoicePacketKind.Leave);
        // Leave is sent without waiting for an answer, so the service needs a moment to process
        // it.
        await Task.Delay(100);
        Assert.Equal(["10026"], service.MembersOf("7"));
    }

    [Fact]
    public async Task Malformed_datagrams_are_dropped_and_the_service_keeps_serving()
    {
        var attacker = Client();
        // The fixed seed makes a failing run repeatable.
        var random = new Random(5);
        var good = Buffer("7", "10025");
        var join = new byte[VoiceWire.MaxDatagram];
        var joinLength = VoiceWire.WriteJoin(join, "7", good);
        for (var i = 0; i < 400; i++)
        {
            // Even rounds send random bytes, odd rounds a valid join cut short; the upper bound is
            // exclusive, so the complete join is never sent. Setting the version byte afterwards
            // lets the rubbish get past a version check and reach the parsing behind it.
            var datagram = i % 2 == 0 ? new byte[random.Next(0, 1400)] : join[..random.Next(0, joinLength)];
            if (i % 2 == 0) random.NextBytes(datagram);
            if (datagram.Length > 1) datagram[0] = VoiceWire.Version;
            attacker.Send(datagram);
        }
        // A join whose room id claims more bytes than the datagram holds, and one with a huge buffer.
        attacker.Send([VoiceWire.Version, (byte)VoicePacketKind.Join, 200, (byte)'7']);
        var oversized = new byte[VoiceWire.MaxDatagram + 100];
        VoiceWire.WriteJoin(oversized, "7", good);
        attacker.Send(oversized);
        // Gives the service time to work through the flood; any replies are discarded.
        await attacker.Drain(TimeSpan.FromMilliseconds(200));

        var a = await Member("7", "10026");
        var b = await Member("7", "10027");
        a.SendAudio(9, [0xF8]);
        Assert.True(VoiceWire.TryReadRelay(await b.Next(VoicePacketKind.Relay), out var sequence, out _, out _));
        Assert.Equal(9, sequence);
    }

    [Fact]
    public async Task The_local_server_runs_the_voice_service_on_its_own_port_with_its_master_secret()
    {
        var server = new LocalServer(new LocalServerOptions { HttpPort = 0, HallPort = 0, TestMode = true, VoiceMasterSecret = Secret, Clock = clock });
        await server.StartAsync();
        try
        {
            Assert.NotEqual(LocalServerOptions.DefaultVoicePort, server.VoicePort);
            using var client = new VoiceTestClient(server.VoicePort);
            // Buffer signs with the test's secret and clock, so admission shows that the server
            // handed both options on to its voice service.
            Assert.Equal(VoiceJoinResult.Admitted, await client.Join("7", Buffer("7", "10025")));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_taken_voice_port_fails_the_start_and_leaves_nothing_behind()
    {
        // The blocker has to be a UDP socket, since a TCP listener on the same port number would
        // not conflict with the voice service.
        using var taken = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var port = ((System.Net.IPEndPoint)taken.Client.LocalEndPoint!).Port;
        var server = new LocalServer(new LocalServerOptions { HttpPort = 0, HallPort = 0, VoicePort = port, TestMode = true });
        await Assert.ThrowsAsync<System.Net.Sockets.SocketException>(() => server.StartAsync());
        await server.DisposeAsync();
        Assert.False(Directory.Exists(server.DataDirectory));
    }
}
