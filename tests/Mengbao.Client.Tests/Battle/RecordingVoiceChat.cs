/*
 * Stands in for the voice service in tests: calls with an effect are written to Calls as text
 * lines in call order, and the results are fixed or set by the test. Nothing happens by itself
 * after EnterRoom; the test raises the completion and endpoint events when it wants them.
 */
using Mengbao.Client.Platform;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Tests.Battle;

/// <summary>A voice chat on the root object that records every call as a line and raises its events only when a test says so.</summary>
internal sealed class RecordingVoiceChat : Component, IVoiceChat
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Set this before Init runs to play a failed start; the call is recorded either way.
    /// </summary>
    public int InitResult { get; set; } = IVoiceChat.Success;

    public event Action<int, string>? EnterRoomComplete;

    public event Action<int, int, string[]>? EndpointsUpdated;

    /// <summary>
    /// Lets a test check that both events have been unsubscribed, since one remaining handler keeps
    /// it true.
    /// </summary>
    public bool HasListeners => EnterRoomComplete != null || EndpointsUpdated != null;

    public void CompleteEntry(int result) => EnterRoomComplete?.Invoke(result, "");

    /// <summary>
    /// The count passed on is taken from the ids, so the two cannot disagree.
    /// </summary>
    public void Endpoints(int eventId, params string[] openIds) => EndpointsUpdated?.Invoke(eventId, openIds.Length, openIds);

    public int Init(string appId, string openId)
    {
        Calls.Add($"Init {appId} {openId}");
        return InitResult;
    }

    public byte[] BuildAuthBuffer(int appId, string roomId, string openId, string key)
    {
        Calls.Add($"Auth {appId} {roomId} {openId} {key}");
        // A fixed buffer of three bytes; handed on to EnterRoom, it makes that line end in 3.
        return [1, 2, 3];
    }

    public int EnterRoom(string roomId, int roomType, byte[] authBuffer)
    {
        Calls.Add($"Enter {roomId} {roomType} {authBuffer.Length}");
        return IVoiceChat.Success;
    }

    public int ExitRoom()
    {
        Calls.Add("Exit");
        return IVoiceChat.Success;
    }

    public void EnableMic(bool on) => Calls.Add($"Mic {on}");

    public void EnableSpeaker(bool on) => Calls.Add($"Speaker {on}");

    /// <summary>
    /// Leaves no line in Calls, like Pause and Resume, so repeated polling does not disturb
    /// comparisons of the list.
    /// </summary>
    public void Poll() { }

    public void Pause() { }

    public void Resume() { }

    public void Uninit() => Calls.Add("Uninit");
}
