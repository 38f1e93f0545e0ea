namespace Mengbao.Client.Platform;

/// <summary>The outside services the social login and sharing SDK reaches.</summary>
public enum SocialPlatform
{
    WeChat,
    QQ,
}
