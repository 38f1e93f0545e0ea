using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>One online friend in the responder lobby: the nickname and the invite button, which the lobby wires. Main thread only.</summary>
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
