using Mengbao.Client.Lobby;
using Mengbao.Client.Resources;
using Mengbao.Client.Session;
using Mengbao.Client.UI;

namespace Mengbao.Client.Core.Scene;

/// <summary>
/// What the screen after the loading scene uses, as the loading state chooses it: the login view without a
/// stored login, otherwise the pools and the main view (a parent's home land); its templates and its music.
/// </summary>
public static class FirstScreen
{
    public static IReadOnlyList<string> Assets()
    {
        var session = LocalManager.Instance;
        var view = session == null || string.IsNullOrEmpty(session.AccessToken) ? nameof(LoginViewUI)
            : session.Parent ? nameof(MainHomeLandViewUI) : nameof(MainViewUI);
        List<string> keys = view == nameof(LoginViewUI) ? [] : [.. DynamicResourceDefs.PoolResourceDict.Values];
        keys.Add(UIManager.ViewBundle + view);
        if (DynamicResourceDefs.ViewSoundDict.TryGetValue(view, out var music)) keys.Add(music);
        return keys;
    }
}
