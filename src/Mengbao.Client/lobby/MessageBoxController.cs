using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>The message box's list: <see cref="Setup"/> shows the messages of <see cref="Data"/>.</summary>
public class MessageBoxController : Component
{
    public MessageBoxData? Data;

    public DynamicMessageItemGeneratorUser? MessageItemUser;

    public void Setup()
    {
        if (MessageItemUser == null) return;
        MessageItemUser.Cleanup();
        MessageItemUser.MessageList = Data?.messages ?? [];
        MessageItemUser.Setup();
    }

    public void Cleanup() => MessageItemUser?.Cleanup();
}
