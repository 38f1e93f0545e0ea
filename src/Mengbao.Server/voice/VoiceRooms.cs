using System.Net;
using System.Security.Cryptography;
using Mengbao.Protocol.Voice;

namespace Mengbao.Server.Voice;

/// <summary>Sends one datagram to one address; the span is only valid during the call.</summary>
public delegate void VoiceSend(SocketAddress to, ReadOnlySpan<byte> datagram);

/// <summary>
/// The voice rooms: who is in which room, from which address, and who is speaking. It takes the
/// datagrams that arrived and the passing of time, and says what to send where; it knows nothing of
/// sockets or threads (the caller serialises the calls). A member's audio goes to the other members of
/// its room only; an endpoint event goes to every member of the room, the speaker included.
/// </summary>
public sealed class VoiceRooms(VoiceAdmission admission, VoiceTimings timings, int maxMembers = 1024)
{
    /// <summary>Most members of one room (a battle has two, a race team two); every endpoint event fits one datagram.</summary>
    public const int MaxPerRoom = 8;

    /// <summary>Most frames a member may have relayed per second: a speaker sends 50; more is a flood and is dropped.</summary>
    public const int MaxFramesPerSecond = 100;

    /// <summary>Endpoint event ids as the client's SDK numbers them.</summary>
    public const byte EndpointHasAudio = 5, EndpointNoAudio = 6;

    private readonly Dictionary<SocketAddress, VoiceMember> byAddress = [];
    private readonly Dictionary<string, List<VoiceMember>> rooms = new(StringComparer.Ordinal);
    private readonly byte[] scratch = new byte[VoiceWire.MaxDatagram];
    private readonly List<VoiceMember> leaving = [];
    private readonly string[] one = new string[1];

    public int MemberCount => byAddress.Count;

    /// <summary>The open ids in <paramref name="roomId"/>, in order of entry.</summary>
    public IReadOnlyList<string> MembersOf(string roomId) =>
        rooms.TryGetValue(roomId, out var list) ? list.ConvertAll(m => m.OpenId) : [];

    /// <summary>Handles one datagram from <paramref name="from"/>; a malformed or unauthorised one is dropped.</summary>
    public void Receive(SocketAddress from, ReadOnlySpan<byte> datagram, DateTimeOffset now, VoiceSend send)
    {
        if (!VoiceWire.TryReadKind(datagram, out var kind)) return;
        switch (kind)
        {
            case VoicePacketKind.Join:
                if (VoiceWire.TryReadJoin(datagram, out var roomId, out var buffer)) Join(from, roomId, buffer, now, send);
                break;
            case VoicePacketKind.Audio:
                if (VoiceWire.TryReadAudio(datagram, out var token, out var sequence, out var frame) && frame.Length > 0
                    && Known(from, token) is { } speaker)
                    Relay(speaker, sequence, frame, now, send);
                break;
            case VoicePacketKind.Keepalive:
                if (VoiceWire.TryReadControl(datagram, out token) && Known(from, token) is { } alive) alive.LastSeen = now;
                break;
            case VoicePacketKind.Leave:
                if (VoiceWire.TryReadControl(datagram, out token) && Known(from, token) is { } gone) Remove(gone, send);
                break;
            default:
                break;
        }
    }

    /// <summary>Ends talk spurts that went silent and drops members that vanished.</summary>
    public void Sweep(DateTimeOffset now, VoiceSend send)
    {
        leaving.Clear();
        foreach (var member in byAddress.Values)
        {
            if (now - member.LastSeen > timings.Vanished) leaving.Add(member);
            else if (member.Speaking && now - member.LastAudio > timings.Silence) StopSpeaking(member, send);
        }
        foreach (var member in leaving) Remove(member, send);
        leaving.Clear();
    }

    private void Join(SocketAddress from, string roomId, ReadOnlySpan<byte> buffer, DateTimeOffset now, VoiceSend send)
    {
        var result = admission.Check(roomId, buffer, out var openId);
        if (result != VoiceJoinResult.Admitted)
        {
            Answer(from, result, 0, send);
            return;
        }
        if (byAddress.TryGetValue(from, out var known))
        {
            // A repeated join (its answer was lost) is answered again; a join elsewhere leaves the old room.
            if (known.RoomId == roomId && known.OpenId == openId)
            {
                known.LastSeen = now;
                Answer(from, VoiceJoinResult.Admitted, known.Token, send);
                return;
            }
            Remove(known, send);
        }
        rooms.TryGetValue(roomId, out var members);
        // The same player from a new address (a restarted client) replaces the old entry.
        if (members?.Find(m => m.OpenId == openId) is { } stale) Remove(stale, send);
        if (byAddress.Count >= maxMembers || (members?.Count ?? 0) >= MaxPerRoom)
        {
            Answer(from, VoiceJoinResult.Full, 0, send);
            return;
        }
        if (!rooms.TryGetValue(roomId, out members)) rooms[roomId] = members = [];
        var address = new SocketAddress(from.Family, from.Size);
        from.Buffer.Span.CopyTo(address.Buffer.Span);
        var member = new VoiceMember(address, roomId, openId, NewToken(), now);
        members.Add(member);
        byAddress[address] = member;
        Answer(address, VoiceJoinResult.Admitted, member.Token, send);
        // The newcomer learns who is speaking already.
        var speaking = members.FindAll(m => m.Speaking).ConvertAll(m => m.OpenId);
        if (speaking.Count > 0)
        {
            var length = VoiceWire.WriteEndpoints(scratch, EndpointHasAudio, speaking);
            send(address, scratch.AsSpan(0, length));
        }
    }

    private void Relay(VoiceMember speaker, ushort sequence, ReadOnlySpan<byte> frame, DateTimeOffset now, VoiceSend send)
    {
        speaker.LastSeen = now;
        if (now - speaker.SecondStart >= TimeSpan.FromSeconds(1))
        {
            speaker.SecondStart = now;
            speaker.FramesThisSecond = 0;
        }
        if (++speaker.FramesThisSecond > MaxFramesPerSecond) return;
        speaker.LastAudio = now;
        if (!speaker.Speaking)
        {
            speaker.Speaking = true;
            Announce(speaker, EndpointHasAudio, send);
        }
        var members = rooms[speaker.RoomId];
        if (members.Count < 2) return;
        var at = VoiceWire.WriteRelayHeader(scratch, sequence, speaker.OpenIdBytes);
        frame.CopyTo(scratch.AsSpan(at));
        var datagram = scratch.AsSpan(0, at + frame.Length);
        foreach (var member in members)
        {
            if (!ReferenceEquals(member, speaker)) send(member.Address, datagram);
        }
    }

    private VoiceMember? Known(SocketAddress from, uint token) =>
        byAddress.TryGetValue(from, out var member) && member.Token == token ? member : null;

    private void Remove(VoiceMember member, VoiceSend send)
    {
        if (member.Speaking) StopSpeaking(member, send);
        byAddress.Remove(member.Address);
        var members = rooms[member.RoomId];
        members.Remove(member);
        if (members.Count == 0) rooms.Remove(member.RoomId);
    }

    private void StopSpeaking(VoiceMember member, VoiceSend send)
    {
        member.Speaking = false;
        Announce(member, EndpointNoAudio, send);
    }

    private void Announce(VoiceMember about, byte eventId, VoiceSend send)
    {
        one[0] = about.OpenId;
        var length = VoiceWire.WriteEndpoints(scratch, eventId, one);
        foreach (var member in rooms[about.RoomId]) send(member.Address, scratch.AsSpan(0, length));
    }

    private void Answer(SocketAddress to, VoiceJoinResult result, uint token, VoiceSend send)
    {
        var length = VoiceWire.WriteJoined(scratch, result, token);
        send(to, scratch.AsSpan(0, length));
    }

    private static uint NewToken()
    {
        uint token;
        do token = (uint)RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue); while (token == 0);
        return token;
    }
}
