using Mengbao.Client.Core;
using Mengbao.Engine.Rendering;

namespace Mengbao.Client.Session;

/// <summary>The session store, placed in the first scene. Main thread only.</summary>
public class LocalManager : SceneSingleton<LocalManager>
{
    /// <summary>The server access token; the empty string until a login or the token file sets it.</summary>
    public string AccessToken { get; set; } = "";

    /// <summary>The player's head picture, downloaded once and reused; null until it arrives.</summary>
    public Sprite? PlayerSprite { get; set; }
}
