using Mengbao.Client.Resources.Pools;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>The message list: one item per message of <see cref="MessageList"/>, in order.</summary>
public class DynamicMessageItemGeneratorUser : DynamicPrefabGeneratorUser<MessageItemController>
{
    public List<MessageData> MessageList = [];

    public override void Setup()
    {
        Count = MessageList.Count;
        base.Setup();
        for (var i = 0; i < ItemControllerList.Count && i < MessageList.Count; i++)
        {
            ItemControllerList[i].Data = MessageList[i];
            ItemControllerList[i].Setup();
        }
    }
}
