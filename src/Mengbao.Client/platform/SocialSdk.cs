using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Platform;

/// <summary>
/// The social login and sharing SDK as the client uses it (WeChat and QQ authorization, stored
/// authorization data, shares, app-installed checks), a component of the root object. Every result
/// handler is called on the main loop, never from inside the request that caused it. Main thread only.
/// </summary>
public abstract class SocialSdk : Component
{
    public SocialResultHandler? AuthHandler { get; set; }

    public SocialResultHandler? ShareHandler { get; set; }

    public SocialResultHandler? GetUserInfoHandler { get; set; }

    public SocialResultHandler? GetFriendsHandler { get; set; }

    public SocialResultHandler? FollowFriendHandler { get; set; }

    /// <summary>A scene restored from a shared link: its path and parameters.</summary>
    public Action<string, IReadOnlyDictionary<string, object?>>? RestoreSceneHandler { get; set; }

    /// <summary>Starts an authorization; the answer reaches <see cref="AuthHandler"/> with the returned request number.</summary>
    public abstract int Authorize(SocialPlatform platform);

    /// <summary>The stored authorization data of <paramref name="platform"/>, or null when there is none.</summary>
    public abstract IReadOnlyDictionary<string, object?>? GetAuthInfo(SocialPlatform platform);

    /// <summary>Shares <paramref name="content"/>; the answer reaches <see cref="ShareHandler"/>.</summary>
    public abstract int ShareContent(SocialPlatform platform, SocialShareContent content);

    /// <summary>True when the platform's app is installed, so it can authorize and share.</summary>
    public abstract bool IsClientValid(SocialPlatform platform);
}
