using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Mengbao.Client.Core;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Platform;

/// <summary>
/// A voice chat that never touches the network or a sound device, for tests of the screens that use
/// one (the game places <see cref="Voice.VoiceChat"/>). It keeps the SDK's state, logs every call (a poll only when it delivers
/// something; the key and the buffer's bytes never), and answers as an SDK would with nobody else in the
/// room: room entry completes on the next <see cref="Poll"/>, and while in the room the local player's
/// endpoint is reported as having audio whenever the microphone is on and as without audio when it goes
/// off. Leaving the room drops whatever was not delivered yet; a paused context holds its events until
/// it is resumed. Main thread only.
/// </summary>
public sealed class LoopbackVoiceChat : Component, IVoiceChat
{
    private readonly string logHead = LogHeader.Cyan.Format("VoiceChat");
    private readonly List<PendingEvent> pending = [];
    private readonly List<PendingEvent> delivering = [];
    private string[] localEndpoint = [];
    private string? roomId;
    private bool entering;
    private int roomGeneration;

    public event Action<int, string>? EnterRoomComplete;

    public event Action<int, int, string[]>? EndpointsUpdated;

    public bool IsInitialised { get; private set; }

    /// <summary>True once room entry has completed, until the room is left.</summary>
    public bool IsInRoom { get; private set; }

    public bool IsMicOn { get; private set; }

    public bool IsSpeakerOn { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The open id given to <see cref="Init"/>, or null when not initialised.</summary>
    public string? OpenId { get; private set; }

    public int Init(string appId, string openId)
    {
        Log.Info("{0} Init appId={1} openId={2}", logHead, appId, openId);
        if (string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(openId)) return IVoiceChat.ErrorInvalidArgument;
        LeaveRoom();
        IsInitialised = true;
        OpenId = openId;
        localEndpoint = [openId];
        return IVoiceChat.Success;
    }

    public byte[] BuildAuthBuffer(int appId, string roomId, string openId, string key)
    {
        Log.Info("{0} BuildAuthBuffer appId={1} room={2} openId={3}", logHead, appId, roomId, openId);
        var claims = Encoding.UTF8.GetBytes(appId.ToString(CultureInfo.InvariantCulture) + ":" + roomId + ":" + openId);
        return HMACSHA256.HashData(Encoding.UTF8.GetBytes(key ?? ""), claims);
    }

    public int EnterRoom(string roomId, int roomType, byte[] authBuffer)
    {
        Log.Info("{0} EnterRoom room={1} type={2} buffer={3} bytes", logHead, roomId, roomType, authBuffer?.Length ?? 0);
        if (!IsInitialised || entering || IsInRoom) return IVoiceChat.ErrorWrongState;
        if (string.IsNullOrEmpty(roomId)) return IVoiceChat.ErrorInvalidArgument;
        if (authBuffer is not { Length: > 0 })
        {
            pending.Add(PendingEvent.Entered(IVoiceChat.ErrorInvalidArgument, "the authentication buffer is empty"));
            return IVoiceChat.Success;
        }
        this.roomId = roomId;
        entering = true;
        pending.Add(PendingEvent.Entered(IVoiceChat.Success, ""));
        return IVoiceChat.Success;
    }

    public int ExitRoom()
    {
        Log.Info("{0} ExitRoom room={1}", logHead, roomId);
        if (!entering && !IsInRoom) return IVoiceChat.ErrorWrongState;
        LeaveRoom();
        return IVoiceChat.Success;
    }

    public void EnableMic(bool on)
    {
        Log.Info("{0} EnableMic {1}", logHead, on);
        if (on == IsMicOn) return;
        IsMicOn = on;
        if (IsInRoom) pending.Add(PendingEvent.Endpoint(on ? IVoiceChat.EndpointHasAudio : IVoiceChat.EndpointNoAudio));
    }

    public void EnableSpeaker(bool on)
    {
        Log.Info("{0} EnableSpeaker {1}", logHead, on);
        IsSpeakerOn = on;
    }

    public void Poll()
    {
        if (IsPaused || pending.Count == 0) return;
        Log.Info("{0} Poll delivers {1} event(s)", logHead, pending.Count);
        // A handler may call back into the SDK: what it queues waits for the next poll, and leaving the
        // room drops the rest of this batch.
        var generation = roomGeneration;
        delivering.AddRange(pending);
        pending.Clear();
        for (var i = 0; i < delivering.Count && generation == roomGeneration; i++) Deliver(delivering[i]);
        delivering.Clear();
    }

    public void Pause()
    {
        Log.Info("{0} Pause", logHead);
        IsPaused = true;
    }

    public void Resume()
    {
        Log.Info("{0} Resume", logHead);
        IsPaused = false;
    }

    public void Uninit()
    {
        Log.Info("{0} Uninit", logHead);
        LeaveRoom();
        IsInitialised = false;
        IsMicOn = false;
        IsSpeakerOn = false;
        OpenId = null;
        localEndpoint = [];
    }

    private void Deliver(PendingEvent e)
    {
        if (e.EventId == 0)
        {
            if (e.Result == IVoiceChat.Success)
            {
                // An exit or a new Init between the request and this poll cancelled the entry.
                if (!entering) return;
                entering = false;
                IsInRoom = true;
                if (IsMicOn) pending.Add(PendingEvent.Endpoint(IVoiceChat.EndpointHasAudio));
            }
            EnterRoomComplete?.Invoke(e.Result, e.Text);
            return;
        }
        if (IsInRoom) EndpointsUpdated?.Invoke(e.EventId, localEndpoint.Length, localEndpoint);
    }

    private void LeaveRoom()
    {
        pending.Clear();
        roomGeneration++;
        entering = false;
        IsInRoom = false;
        roomId = null;
    }

    // An entry result (event id 0) or an endpoint event about the local player.
    private readonly record struct PendingEvent(int EventId, int Result, string Text)
    {
        public static PendingEvent Entered(int result, string text) => new(0, result, text);

        public static PendingEvent Endpoint(int eventId) => new(eventId, IVoiceChat.Success, "");
    }
}
