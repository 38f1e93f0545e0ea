using Mengbao.Client.Core;
using Mengbao.Client.Net;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Lobby;

/// <summary>
/// The calm "正在连接…" mark of a lobby view: <see cref="Mark"/> shows while the hall connection is lost
/// and being made again (<see cref="GameNetManager.HallLost"/>) and hides once the hall answers. It reads
/// that state when the view shows and again at each loss and each join reply. Main thread only.
/// </summary>
public class HallConnectionMark : Component
{
    public const string ConnectingText = "正在连接…";

    public GameObject? Mark;

    private long lostListener = -1;
    private long joinListener = -1;

    protected override void OnEnable()
    {
        var bus = EventManager.Instance;
        lostListener = bus.Register(EventDef.BaseConnectLost, Refresh, "");
        joinListener = bus.Register(EventDef.HallResJoin, Refresh, "");
        Refresh([]);
    }

    protected override void OnDisable()
    {
        var bus = EventManager.Instance;
        bus.Remove(lostListener);
        bus.Remove(joinListener);
    }

    private bool Refresh(object?[] args)
    {
        Mark?.SetActive(GameNetManager.Instance?.HallLost == true);
        return false;
    }
}
