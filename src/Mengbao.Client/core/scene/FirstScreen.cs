using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;

namespace Mengbao.Client.Core.Scene;

/// <summary>
/// The templates the screen after the loading scene instantiates, as the loading state chooses it: the login
/// view without a stored login, otherwise the pools and the main view (a parent's home land).
/// </summary>
public static class FirstScreen
{
    public static IReadOnlyList<string> Templates()
    {
        var session = LocalManager.Instance;
        if (session == null || string.IsNullOrEmpty(session.AccessToken)) return [UIManager.ViewBundle + nameof(LoginViewUI)];
        var view = session.Parent ? nameof(MainHomeLandViewUI) : nameof(MainViewUI);
        return [.. DynamicResourceDefs.PoolResourceDict.Values, UIManager.ViewBundle + view];
    }
}
