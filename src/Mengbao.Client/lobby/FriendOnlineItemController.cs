using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>A friend of the room view's online list: the nickname, and the invite button the room view wires. Main thread only.</summary>
public class FriendOnlineItemController : Component
{
    public FriendInfoData? Data;

    public Text? NickText;

    public Button? InviteButton;

    public void Setup()
    {
        if (NickText != null) NickText.Value = Data?.nickname ?? "";
    }
}
