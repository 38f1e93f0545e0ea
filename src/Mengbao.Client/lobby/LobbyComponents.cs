using Mengbao.Engine.Templates;

namespace Mengbao.Client.Lobby;

/// <summary>The widgets of the lobby screens that templates place: the friend, message, award and prop items, their list fillers, and the hall's connection mark.</summary>
public static class LobbyComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) =>
        registry
            .Register<PlayerInfoHeadController>()
            .Register<FriendItemController>()
            .Register<FriendOnlineItemController>()
            .Register<DynamicFriendItemGeneratorUser>()
            .Register<DynamicImageGeneratorUser>()
            .Register<DynamicTextGeneratorUser>()
            .Register<DynamicAddonItemGeneratorUser>()
            .Register<AddonItemController>()
            .Register<AddonItemController2>()
            .Register<MessageBoxController>()
            .Register<DynamicMessageItemGeneratorUser>()
            .Register<MessageItemController>()
            .Register<TopAwardItemController>()
            .Register<MyAwardItemController>()
            .Register<HallConnectionMark>();
}
