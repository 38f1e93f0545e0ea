using System.Globalization;
using Mengbao.Client.Core;
using Mengbao.Client.Platform;
using Mengbao.Client.Resources;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The voice room of a battle screen: enters the room the hall named, under the player's open id, with
/// the screen's two handlers subscribed; turns the microphone and the speaker on once entered; and on
/// <see cref="Leave"/> takes the handlers back, leaves the room and shuts the SDK down. Main thread only.
/// </summary>
public sealed class BattleVoice(string logHead, string game)
{
    /// <summary>Voice open ids are user ids shifted by this much.</summary>
    public const int OpenIdOffset = 10000;

    private Action<int, string>? entered;
    private Action<int, int, string[]>? endpoints;

    /// <summary>The voice chat SDK; the root's component unless a test sets another.</summary>
    public IVoiceChat? Chat { get; set; }

    /// <summary>True from the room entry being asked for until <see cref="Leave"/>.</summary>
    public bool InRoom { get; private set; }

    public static string OpenId(int userId) => (userId + OpenIdOffset).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Enters <paramref name="room"/> with the application id and key the hall handed out. Without an SDK,
    /// or when the SDK refuses the id, the game runs without voice.
    /// </summary>
    public void Enter(World? world, string? appId, string? key, string room, int userId,
        Action<int, string> onEntered, Action<int, int, string[]> onEndpoints)
    {
        Chat ??= world?.FindWithTag(GameLoop.ObjectTag)?.GetComponent<IVoiceChat>();
        if (Chat is not { } voice) return;
        var openId = OpenId(userId);
        if (!int.TryParse(appId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsedAppId)
            || voice.Init(appId, openId) != IVoiceChat.Success)
        {
            Log.Warning("{0} voice chat unavailable; the {1} runs without it", logHead, game);
            return;
        }
        SoundManager.Instance?.StopBgm();
        var buffer = voice.BuildAuthBuffer(parsedAppId, room, openId, key ?? "");
        entered = onEntered;
        endpoints = onEndpoints;
        voice.EnterRoomComplete += onEntered;
        voice.EndpointsUpdated += onEndpoints;
        voice.EnterRoom(room, IVoiceChat.FluencyRoomType, buffer);
        InRoom = true;
    }

    /// <summary>Room entry finished, whatever the result: microphone and speaker on.</summary>
    public void TurnOn(int result, string error)
    {
        Log.Info("{0} voice room entered: {1} {2}", logHead, result, error);
        Chat?.EnableMic(true);
        Chat?.EnableSpeaker(true);
    }

    public void Leave()
    {
        if (InRoom && Chat is { } voice)
        {
            voice.EnterRoomComplete -= entered;
            voice.EndpointsUpdated -= endpoints;
            voice.ExitRoom();
            voice.Uninit();
        }
        entered = null;
        endpoints = null;
        InRoom = false;
    }
}
