using Mengbao.Server.Store;

namespace Mengbao.Server;

/// <summary>
/// Addresses the server hands out (head images, share pages). Known once the HTTP port is
/// bound; set before the first request is served and read-only afterwards.
/// </summary>
public sealed class ServerUrls
{
    public const string AvatarPath = "/media/avatars/";
    public const string HeadPath = "/media/heads/";
    public const string SharePicture = "/media/share.png";
    public const string DownloadPage = "/web/app/download";
    public const string SharePage = "/web/share";
    public const string IntroPage = "/web/intro";
    public const string BundlePath = "/bundles";

    /// <summary>Scheme, host and port, without a trailing slash ("http://127.0.0.1:17880").</summary>
    public string Base { get; internal set; } = "http://127.0.0.1";

    public string Avatar(Account account) => account.AvatarFile is { } file
        ? Base + AvatarPath + file
        : Base + HeadPath + account.AvatarStyle.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    public string Page(string path) => Base + path;
}
