using System.Collections.Concurrent;
using Mengbao.Client.Core;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Voice;

namespace Mengbao.Client.Platform.Voice;

/// <summary>
/// The voice chat: a component of the root object that talks to the voice service named by the server set
/// of "Config" (<see cref="Server.VoiceHost"/>, <see cref="Server.VoicePort"/>). The calls run on the main
/// thread and return at once; a <see cref="VoiceSession"/> thread does the network and the codec, and its
/// outcomes wait in a queue until <see cref="Poll"/> raises them. The microphone and the speaker are
/// opened on room entry; a machine without either plays on without that half and says so once a run.
/// The key and the buffer's bytes never reach the log.
/// </summary>
public sealed class VoiceChat : Component, IVoiceChat
{
    /// <summary>Room entry result: the voice service did not answer in time.</summary>
    public const int ErrorTimeout = 20;

    /// <summary>Room entry result: no voice service is configured, or its host cannot be found or reached.</summary>
    public const int ErrorUnreachable = 21;

    /// <summary>How long a built authentication buffer admits its holder.</summary>
    public static readonly TimeSpan BufferLifetime = TimeSpan.FromHours(6);

    public const string NoDevicesNotice = "没有找到麦克风和扬声器，这次不能语音聊天";
    public const string NoMicrophoneNotice = "没有找到麦克风，对方听不到你说话";
    public const string NoSpeakerNotice = "没有找到扬声器，听不到对方说话";

    private readonly string logHead = LogHeader.Cyan.Format("VoiceChat");
    private readonly IVoiceAudio audio;
    private readonly ConcurrentQueue<VoiceNotice> notices = new();
    private VoiceSession? session;
    private IVoiceCapture? capture;
    private IVoicePlayback? playback;
    private string? deviceProblem;
    private int generation;
    private bool micOn;
    private bool speakerOn;
    private bool paused;
    private bool entered;

    public VoiceChat(IVoiceAudio audio) => this.audio = audio;

    public event Action<int, string>? EnterRoomComplete;

    public event Action<int, int, string[]>? EndpointsUpdated;

    public bool IsInitialised { get; private set; }

    /// <summary>The voice service to use instead of the one "Config" names (tools and tests).</summary>
    public (string Host, int Port)? Service { get; set; }

    /// <summary>The notice about missing devices, once it has been shown; null before.</summary>
    public string? ShownNotice { get; private set; }

    public int Init(string appId, string openId)
    {
        Log.Info("{0} Init appId={1} openId={2}", logHead, appId, openId);
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(openId)) return IVoiceChat.ErrorInvalidArgument;
        LeaveRoom();
        IsInitialised = true;
        return IVoiceChat.Success;
    }

    public byte[] BuildAuthBuffer(int appId, string roomId, string openId, string key)
    {
        Log.Info("{0} BuildAuthBuffer appId={1} room={2} openId={3}", logHead, appId, roomId, openId);
        try
        {
            return VoiceAuthBuffer.Build(appId, roomId, openId, key, DateTimeOffset.UtcNow + BufferLifetime);
        }
        catch (ArgumentException)
        {
            // An empty key or id, or one too long: room entry then reports the unusable buffer.
            return [];
        }
    }

    public int EnterRoom(string roomId, int roomType, byte[] authBuffer)
    {
        Log.Info("{0} EnterRoom room={1} type={2} buffer={3} bytes", logHead, roomId, roomType, authBuffer?.Length ?? 0);
        if (!IsInitialised || session != null) return IVoiceChat.ErrorWrongState;
        if (string.IsNullOrEmpty(roomId)) return IVoiceChat.ErrorInvalidArgument;
        if (authBuffer is not { Length: > 0 and <= VoiceAuthBuffer.MaxLength })
        {
            notices.Enqueue(VoiceNotice.Entry(generation, IVoiceChat.ErrorInvalidArgument, "the authentication buffer is unusable"));
            return IVoiceChat.Success;
        }
        if (ServiceAddress() is not { } service)
        {
            notices.Enqueue(VoiceNotice.Entry(generation, ErrorUnreachable, "no voice service is configured"));
            return IVoiceChat.Success;
        }
        OpenDevices();
        session = new VoiceSession(service.Host, service.Port, roomId, authBuffer, capture, playback, generation, notices.Enqueue)
        {
            MicOn = micOn, SpeakerOn = speakerOn, Paused = paused,
        };
        if (micOn && !paused) StartCapture();
        session.Start();
        return IVoiceChat.Success;
    }

    public int ExitRoom()
    {
        Log.Info("{0} ExitRoom", logHead);
        if (session == null) return IVoiceChat.ErrorWrongState;
        LeaveRoom();
        return IVoiceChat.Success;
    }

    public void EnableMic(bool on)
    {
        Log.Info("{0} EnableMic {1}", logHead, on);
        micOn = on;
        if (session == null) return;
        session.MicOn = on;
        if (on && !paused) StartCapture();
        else capture?.Stop();
    }

    public void EnableSpeaker(bool on)
    {
        Log.Info("{0} EnableSpeaker {1}", logHead, on);
        speakerOn = on;
        if (session != null) session.SpeakerOn = on;
    }

    public void Poll()
    {
        playback?.Pump();
        if (paused) return;
        var current = generation;
        // A handler may call back in: what it causes waits for the next poll, and leaving the room drops the rest.
        for (var n = notices.Count; n > 0 && current == generation && notices.TryDequeue(out var notice); n--)
        {
            if (notice.Generation != current) continue;
            Deliver(notice);
        }
    }

    public void Pause()
    {
        Log.Info("{0} Pause", logHead);
        paused = true;
        capture?.Stop();
        if (playback != null) playback.Paused = true;
        if (session != null) session.Paused = true;
    }

    public void Resume()
    {
        Log.Info("{0} Resume", logHead);
        paused = false;
        if (playback != null) playback.Paused = false;
        if (session == null) return;
        session.Paused = false;
        if (micOn) StartCapture();
    }

    public void Uninit()
    {
        Log.Info("{0} Uninit", logHead);
        LeaveRoom();
        IsInitialised = false;
        micOn = false;
        speakerOn = false;
    }

    protected override void OnDestroy() => LeaveRoom();

    private void Deliver(VoiceNotice notice)
    {
        if (!notice.IsEntry)
        {
            EndpointsUpdated?.Invoke(notice.EventId, notice.OpenIds.Length, notice.OpenIds);
            return;
        }
        Log.Info("{0} EnterRoomComplete {1} {2}", logHead, notice.Result, notice.Text);
        // A refused or failed entry leaves no room behind: the caller may try again.
        if (notice.Result != IVoiceChat.Success) LeaveRoom();
        else ShowDeviceNotice();
        EnterRoomComplete?.Invoke(notice.Result, notice.Text);
    }

    private (string Host, int Port)? ServiceAddress() => Service ?? GetComponent<GameLoop>()?.ServerConfig?.Server.VoiceService;

    private void OpenDevices()
    {
        capture ??= audio.OpenCapture(out var noMicrophone);
        playback ??= audio.OpenPlayback(VoiceFormat.SampleRate, out var noSpeaker);
        if (playback != null) playback.Paused = paused;
        if (capture == null || playback == null) Log.Warning("{0} Voice devices: microphone {1}, speaker {2}", logHead, capture != null, playback != null);
        deviceProblem ??= (capture, playback) switch
        {
            (null, null) => NoDevicesNotice,
            (null, _) => NoMicrophoneNotice,
            (_, null) => NoSpeakerNotice,
            _ => null,
        };
    }

    private void StartCapture()
    {
        if (capture == null || capture.TryStart(out var failure)) return;
        Log.Warning("{0} The microphone cannot start: {1}", logHead, failure);
        capture.Dispose();
        capture = null;
        deviceProblem ??= playback == null ? NoDevicesNotice : NoMicrophoneNotice;
        // Already in the room: say so now; otherwise the entry says it.
        if (entered) ShowDeviceNotice();
    }

    private void ShowDeviceNotice()
    {
        entered = true;
        if (deviceProblem == null || ShownNotice != null) return;
        ShownNotice = deviceProblem;
        UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(deviceProblem);
    }

    private void LeaveRoom()
    {
        generation++;
        entered = false;
        var leaving = session;
        session = null;
        leaving?.Dispose();
        capture?.Stop();
        capture?.Dispose();
        capture = null;
        playback?.Dispose();
        playback = null;
        deviceProblem = null;
    }
}
