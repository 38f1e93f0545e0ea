namespace Mengbao.Client.Platform;

/// <summary>A share as the SDK takes it: a web page, a mini program, or an empty record carrying WeChat-specific content.</summary>
public sealed class SocialShareContent
{
    public string? Text { get; set; }

    public string? ImageUrl { get; set; }

    public string? Title { get; set; }

    public string? Url { get; set; }

    public SocialContentType ContentType { get; set; }

    /// <summary>0: the released version of the mini program.</summary>
    public int MiniProgramType { get; set; }

    public string? MiniProgramPath { get; set; }

    /// <summary>The mini program's user name (its app id).</summary>
    public string? MiniProgramUserName { get; set; }

    /// <summary>Content used only when sharing to WeChat.</summary>
    public SocialShareContent? WeChatContent { get; set; }
}
