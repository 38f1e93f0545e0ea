using Mengbao.Client.Session;
using Mengbao.Client.UI;

namespace Mengbao.Client.Lobby;

/// <summary>Where a screen that leaves the game or a choice lands: a parent's home land, otherwise the child's view. Main thread only.</summary>
public static class HomeView
{
    /// <summary>Opens a parent's home land, otherwise the child's main view.</summary>
    public static void Open(UIManager? views) => OpenOr<MainViewUI>(views);

    /// <summary>Opens a parent's home land, otherwise <typeparamref name="TChildView"/>.</summary>
    public static void OpenOr<TChildView>(UIManager? views) where TChildView : BaseUI, new()
    {
        if (LocalManager.Instance?.Parent == true) views?.OpenUI<MainHomeLandViewUI>();
        else views?.OpenUI<TChildView>();
    }
}
