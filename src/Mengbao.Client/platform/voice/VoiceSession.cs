using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Mengbao.Engine.Audio;
using Mengbao.Protocol.Voice;

namespace Mengbao.Client.Platform.Voice;

/// <summary>
/// One stay in one voice room, on its own thread: it joins the voice service (repeating the join until
/// an answer, for at most <see cref="JoinTimeout"/>), then every 20 ms takes the microphone's samples,
/// sends the frames the voice-activity gate lets through, plays what the other members said through
/// their jitter buffers, and keeps the membership alive. Outcomes and endpoint events go to
/// <c>post</c>; the main thread only sets the switches and disposes.
/// </summary>
internal sealed class VoiceSession : IDisposable
{
    public static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan JoinRetry = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan KeepaliveEvery = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(VoiceFormat.FrameMilliseconds);
    private const int MaxSpeakers = 8;

    private readonly string host;
    private readonly int port;
    private readonly string roomId;
    private readonly byte[] authBuffer;
    private readonly IVoiceCapture? capture;
    private readonly IVoicePlayback? playback;
    private readonly int generation;
    private readonly Action<VoiceNotice> post;
    private readonly Thread thread;
    private readonly byte[] send = new byte[VoiceWire.MaxDatagram];
    private readonly byte[] receive = new byte[VoiceWire.MaxDatagram + 1];
    private readonly byte[] packet = new byte[VoiceWire.MaxFrame];
    private readonly short[] captured = new short[8192];
    private readonly short[] frame = new short[VoiceFormat.FrameSamples];
    private readonly short[] decoded = new short[VoiceFormat.FrameSamples];
    private readonly int[] mix = new int[VoiceFormat.FrameSamples];
    private readonly short[] mixed = new short[VoiceFormat.FrameSamples];
    private readonly Dictionary<string, VoiceJitterBuffer> speakers = new(StringComparer.Ordinal);
    private readonly VoiceActivity activity = new();
    private readonly VoiceEncoder encoder = new();
    private readonly CaptureResampler? resampler;
    private volatile bool stopping;
    private Socket? socket;
    private uint token;
    private bool joined;
    private ushort sequence;

    public VoiceSession(string host, int port, string roomId, byte[] authBuffer, IVoiceCapture? capture, IVoicePlayback? playback,
        int generation, Action<VoiceNotice> post)
    {
        this.host = host;
        this.port = port;
        this.roomId = roomId;
        this.authBuffer = authBuffer;
        this.capture = capture;
        this.playback = playback;
        this.generation = generation;
        this.post = post;
        if (capture != null) resampler = new CaptureResampler(capture.SampleRate);
        thread = new Thread(Run) { IsBackground = true, Name = "voice chat" };
    }

    public volatile bool MicOn;
    public volatile bool SpeakerOn;
    public volatile bool Paused;

    public void Start() => thread.Start();

    /// <summary>
    /// Asks the thread to leave the room (the service is told) and end, within one frame; it is not waited
    /// for, so the main loop never stalls here. The devices stay safe to dispose meanwhile: a read of a
    /// stopped microphone gives nothing, and a write to a closed output is dropped.
    /// </summary>
    public void Dispose() => stopping = true;

    private void Run()
    {
        try
        {
            WarmUp();
            var address = Resolve();
            if (address == null) return;
            using (socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp))
            {
                socket.Connect(new IPEndPoint(address, port));
                Loop();
                if (joined) Send(VoiceWire.WriteControl(send, VoicePacketKind.Leave, token));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (!stopping) post(VoiceNotice.Entry(generation, VoiceChat.ErrorUnreachable, "the voice service cannot be reached (" + e.Message + ")"));
        }
    }

    // The codec's first frame costs its compilation (a hundred milliseconds and more); paid here, before
    // the join, it does not delay the first words said or heard.
    private void WarmUp()
    {
        for (var i = 0; i < frame.Length; i++) frame[i] = (short)(8000 * Math.Sin(i * 0.06));
        var decoder = new VoiceDecoder();
        for (var i = 0; i < 3; i++) decoder.Decode(packet.AsSpan(0, encoder.Encode(frame, packet)), decoded);
        decoder.Recover(packet.AsSpan(0, encoder.Encode(frame, packet)), decoded);
        decoder.Conceal(decoded);
        encoder.Reset();
        Array.Clear(frame);
    }

    private IPAddress? Resolve()
    {
        try
        {
            var addresses = Dns.GetHostAddresses(host);
            var address = Array.Find(addresses, a => a.AddressFamily == AddressFamily.InterNetwork) ?? addresses.FirstOrDefault();
            if (address != null) return address;
        }
        catch (SocketException)
        {
        }
        post(VoiceNotice.Entry(generation, VoiceChat.ErrorUnreachable, "the voice service's host " + host + " cannot be found"));
        return null;
    }

    private void Loop()
    {
        var clock = Stopwatch.StartNew();
        var joinUntil = clock.Elapsed + JoinTimeout;
        var nextJoin = TimeSpan.Zero;
        var nextFrame = clock.Elapsed;
        var nextKeepalive = TimeSpan.Zero;
        while (!stopping)
        {
            var now = clock.Elapsed;
            if (!joined)
            {
                if (now >= joinUntil)
                {
                    post(VoiceNotice.Entry(generation, VoiceChat.ErrorTimeout, "the voice service does not answer"));
                    return;
                }
                if (now >= nextJoin)
                {
                    Send(VoiceWire.WriteJoin(send, roomId, authBuffer));
                    nextJoin = now + JoinRetry;
                }
            }
            else if (now >= nextKeepalive)
            {
                Send(VoiceWire.WriteControl(send, VoicePacketKind.Keepalive, token));
                nextKeepalive = now + KeepaliveEvery;
            }
            var wait = nextFrame - now;
            if (wait > TimeSpan.Zero && !Receive(wait)) return;
            if (clock.Elapsed < nextFrame) continue;
            Capture();
            Play();
            nextFrame += Frame;
            // After a stall start the beat again rather than rush through the missed turns: a burst of
            // frames would only sit in the speaker's queue as latency.
            if (clock.Elapsed - nextFrame > 3 * Frame) nextFrame = clock.Elapsed + Frame;
        }
    }

    // Waits up to `wait` for datagrams and handles them; false when the session must end.
    private bool Receive(TimeSpan wait)
    {
        var s = socket!;
        try
        {
            if (!s.Poll((int)Math.Max(1, wait.TotalMicroseconds), SelectMode.SelectRead)) return true;
            while (s.Available > 0 && !stopping)
            {
                var length = s.Receive(receive);
                if (!Handle(receive.AsSpan(0, length))) return false;
            }
        }
        catch (SocketException)
        {
            // Nothing listens yet (ICMP "port unreachable"): the join goes on until its time-out.
            Thread.Sleep(1);
        }
        return true;
    }

    private bool Handle(ReadOnlySpan<byte> datagram)
    {
        if (!VoiceWire.TryReadKind(datagram, out var kind)) return true;
        switch (kind)
        {
            case VoicePacketKind.Joined when !joined && VoiceWire.TryReadJoined(datagram, out var result, out var given):
                if (result != VoiceJoinResult.Admitted)
                {
                    post(VoiceNotice.Entry(generation, (int)result, RefusalText(result)));
                    return false;
                }
                joined = true;
                token = given;
                post(VoiceNotice.Entry(generation, IVoiceChat.Success, ""));
                break;
            case VoicePacketKind.Relay when joined && VoiceWire.TryReadRelay(datagram, out var number, out var speaker, out var payload):
                SpeakerBuffer(speaker)?.Add(number, payload);
                break;
            case VoicePacketKind.Endpoints when joined && VoiceWire.TryReadEndpoints(datagram, out var eventId, out var openIds):
                post(VoiceNotice.Endpoints(generation, eventId, openIds));
                break;
            default:
                break;
        }
        return true;
    }

    private VoiceJitterBuffer? SpeakerBuffer(string openId)
    {
        if (speakers.TryGetValue(openId, out var buffer)) return buffer;
        if (speakers.Count >= MaxSpeakers)
        {
            // Someone left and someone else came: forget a speaker who is silent now.
            var silent = speakers.FirstOrDefault(s => !s.Value.Playing).Key;
            if (silent == null) return null;
            speakers.Remove(silent);
        }
        return speakers[openId] = new VoiceJitterBuffer();
    }

    private void Capture()
    {
        if (capture == null || resampler == null) return;
        int read;
        while ((read = capture.Read(captured)) > 0) resampler.Add(captured.AsSpan(0, read));
        if (!MicOn || Paused || !joined)
        {
            resampler.Clear();
            activity.Reset();
            return;
        }
        while (resampler.TryTakeFrame(frame))
        {
            if (!activity.IsActive(frame)) continue;
            var length = encoder.Encode(frame, packet);
            Send(VoiceWire.WriteAudio(send, token, sequence++, packet.AsSpan(0, length)));
        }
    }

    private void Play()
    {
        var any = false;
        Array.Clear(mix);
        foreach (var buffer in speakers.Values)
        {
            if (!buffer.Next(decoded)) continue;
            any = true;
            for (var i = 0; i < mix.Length; i++) mix[i] += decoded[i];
        }
        if (!any || playback == null || !SpeakerOn || Paused) return;
        for (var i = 0; i < mix.Length; i++) mixed[i] = (short)Math.Clamp(mix[i], short.MinValue, short.MaxValue);
        playback.Write(mixed);
    }

    private void Send(int length)
    {
        try
        {
            socket!.Send(send.AsSpan(0, length));
        }
        catch (SocketException)
        {
            // Lost datagrams are what UDP has; the join retries and the jitter buffers conceal.
        }
    }

    private static string RefusalText(VoiceJoinResult result) => result switch
    {
        VoiceJoinResult.Expired => "the voice pass has expired",
        VoiceJoinResult.Full => "the voice room is full",
        _ => "the voice pass was refused",
    };
}
