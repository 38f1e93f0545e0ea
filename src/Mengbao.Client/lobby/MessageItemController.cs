using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>One message: its date as the server wrote it, its text, and the unread mark while unread.</summary>
public class MessageItemController : Component
{
    public MessageData? Data;

    public Text? DateText;

    public Text? ContentText;

    public GameObject? UnreadImage;

    public void Setup()
    {
        if (Data == null) return;
        if (DateText != null) DateText.Value = Data.date ?? "";
        if (ContentText != null) ContentText.Value = Data.message ?? "";
        UnreadImage?.SetActive(!Data.read);
    }
}
