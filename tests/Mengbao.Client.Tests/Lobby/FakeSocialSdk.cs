using Mengbao.Client.Platform;

namespace Mengbao.Client.Tests.Lobby;

/// <summary>A social SDK whose installed apps are settable and which records the authorizations it is asked for.</summary>
internal sealed class FakeSocialSdk : SocialSdk
{
    public bool WeChatInstalled { get; set; }

    public bool QQInstalled { get; set; }

    public List<SocialPlatform> Authorized { get; } = [];

    public override int Authorize(SocialPlatform platform)
    {
        Authorized.Add(platform);
        return Authorized.Count;
    }

    public override IReadOnlyDictionary<string, object?>? GetAuthInfo(SocialPlatform platform) => null;

    public override int ShareContent(SocialPlatform platform, SocialShareContent content) => 0;

    public override bool IsClientValid(SocialPlatform platform) =>
        platform == SocialPlatform.WeChat ? WeChatInstalled : platform == SocialPlatform.QQ && QQInstalled;
}
