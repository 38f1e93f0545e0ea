using Mengbao.Client.Gameplay;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;

namespace Mengbao.Client.Lobby;

/// <summary>
/// The widgets of the lobby screens that templates place: the head block, the friend items and the list
/// fillers, and the player card the main view shares with the battle screens. Each is registered once, so
/// another registration of the shared card does no harm.
/// </summary>
public static class LobbyComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        Add<PlayerInfoHeadController>(registry);
        Add<FriendItemController>(registry);
        Add<FriendOnlineItemController>(registry);
        Add<DynamicFriendItemGeneratorUser>(registry);
        Add<DynamicImageGeneratorUser>(registry);
        Add<DynamicTextGeneratorUser>(registry);
        Add<DynamicAddonItemGeneratorUser>(registry);
        Add<PlayerInfoDraftController>(registry);
        Add<AddonItemController2>(registry);
        Add<MessageBoxController>(registry);
        Add<DynamicMessageItemGeneratorUser>(registry);
        Add<MessageItemController>(registry);
        Add<TopAwardItemController>(registry);
        Add<MyAwardItemController>(registry);
        Add<Session.PictureChooser>(registry);
        // The ranking items carry an avatar block.
        Add<Resources.HeadController>(registry);
        Add<HallConnectionMark>(registry);
        return registry;
    }

    private static void Add<T>(ComponentRegistry registry) where T : Component, new()
    {
        if (!registry.IsRegistered(typeof(T).Name)) registry.Register<T>();
    }
}
