using Mengbao.Engine.Templates;

namespace Mengbao.Client.Net;

/// <summary>
/// The connection manager that the first scene places, and the heartbeats that may be placed beside it
/// (it adds any that are missing).
/// </summary>
public static class NetComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) =>
        registry
            .Register<GameNetManager>()
            .Register<HallPingPong>()
            .Register<RoomPingPong>()
            .Register<ResponderPingPong>();
}
