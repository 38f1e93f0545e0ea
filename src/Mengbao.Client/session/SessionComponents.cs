using Mengbao.Client.Net;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Session;

/// <summary>
/// The components of the session store and the connection manager that the first scene places. The
/// heartbeats may be placed beside the connection manager; it adds any that are missing.
/// </summary>
public static class SessionComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) =>
        registry
            .Register<LocalManager>()
            .Register<GameNetManager>()
            .Register<HallPingPong>()
            .Register<RoomPingPong>()
            .Register<ResponderPingPong>();
}
