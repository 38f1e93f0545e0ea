namespace Mengbao.Client.Platform;

/// <summary>
/// The real-time voice chat SDK as the battle screens use it: initialise with the application id and the
/// player's open id, build the authentication buffer, enter and leave a room, switch the microphone and
/// speaker, and hear about endpoints. The root object holds the one instance (a component beside it, found
/// with <c>GetComponent&lt;IVoiceChat&gt;()</c> on the object tagged "GameLoop"), polls it every frame and
/// pauses it while the application has lost focus. Main thread only: every call is made there, and the
/// events are raised from inside <see cref="Poll"/>, never from inside the call that caused them.
/// </summary>
public interface IVoiceChat
{
    /// <summary>The result code of a call that succeeded.</summary>
    const int Success = 0;

    /// <summary>The result code of a call given an empty or unusable argument.</summary>
    const int ErrorInvalidArgument = 1;

    /// <summary>The result code of a call made in the wrong state (not initialised, already in a room, not in a room).</summary>
    const int ErrorWrongState = 2;

    /// <summary>The room type that favours fluency over quality, which both battle screens enter.</summary>
    const int FluencyRoomType = 1;

    /// <summary>Endpoint event id: the listed endpoints started sending audio.</summary>
    const int EndpointHasAudio = 5;

    /// <summary>Endpoint event id: the listed endpoints stopped sending audio.</summary>
    const int EndpointNoAudio = 6;

    /// <summary>Room entry finished: the result code and an error text (empty on success).</summary>
    event Action<int, string>? EnterRoomComplete;

    /// <summary>Endpoints changed: the event id, the number of endpoints and their open ids.</summary>
    event Action<int, int, string[]>? EndpointsUpdated;

    /// <summary>Initialises the SDK for <paramref name="openId"/> under <paramref name="appId"/>; <see cref="Success"/> or an error code.</summary>
    int Init(string appId, string openId);

    /// <summary>Builds the authentication buffer that admits <paramref name="openId"/> to <paramref name="roomId"/>; <paramref name="key"/> is secret and never logged.</summary>
    byte[] BuildAuthBuffer(int appId, string roomId, string openId, string key);

    /// <summary>Asks to enter <paramref name="roomId"/>; the outcome arrives as <see cref="EnterRoomComplete"/>. Returns an error code when the request cannot even be made.</summary>
    int EnterRoom(string roomId, int roomType, byte[] authBuffer);

    /// <summary>Leaves the current room; no room event follows.</summary>
    int ExitRoom();

    /// <summary>Switches the microphone on or off.</summary>
    void EnableMic(bool on);

    /// <summary>Switches the speaker on or off.</summary>
    void EnableSpeaker(bool on);

    /// <summary>Delivers the events that have arrived since the last call; called once per frame.</summary>
    void Poll();

    /// <summary>Pauses the SDK's context (application in the background); events wait until <see cref="Resume"/>.</summary>
    void Pause();

    /// <summary>Resumes the SDK's context after <see cref="Pause"/>.</summary>
    void Resume();

    /// <summary>Leaves any room and shuts the SDK down; <see cref="Init"/> starts it again.</summary>
    void Uninit();
}
