using Mengbao.Client.Resources.Pools;
using Mengbao.Engine.Mathematics;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>The friends list: one <see cref="FriendItemController"/> per record of <see cref="FriendDataList"/>. Main thread only.</summary>
public class DynamicFriendItemGeneratorUser : DynamicPrefabGeneratorUser<FriendItemController>
{
    public Color FriendFontColor = Color.White;

    public List<FriendInfoData> FriendDataList = [];

    public override void Setup()
    {
        foreach (var item in ItemControllerList) item.Cleanup();
        Count = FriendDataList.Count;
        base.Setup();
        var count = Math.Min(FriendDataList.Count, ItemControllerList.Count);
        for (var i = 0; i < count; i++)
        {
            var item = ItemControllerList[i];
            item.Data = FriendDataList[i];
            item.Color = FriendFontColor;
            item.Setup();
        }
    }

    public override void Cleanup()
    {
        foreach (var item in ItemControllerList) item.Cleanup();
        base.Cleanup();
    }

    /// <summary>The item showing the friend with user id <paramref name="userId"/>, or null.</summary>
    public FriendItemController? Find(int userId) => ItemControllerList.Find(item => item.Data?.userId == userId);
}
