namespace Mengbao.Client.Platform;

/// <summary>What a share carries.</summary>
public enum SocialContentType
{
    /// <summary>Nothing of its own; the platform-specific content says what is shared.</summary>
    Auto,
    WebPage,
    MiniProgram,
}
