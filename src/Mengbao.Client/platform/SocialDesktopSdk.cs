using System.Net;
using Mengbao.Client.Core;

namespace Mengbao.Client.Platform;

/// <summary>
/// The social SDK on the desktop, where neither WeChat nor QQ can be reached: both report as not
/// installed and every authorization fails. Against a local server (the chosen server set is on
/// loopback) WeChat counts as installed and grants a test authorization whose account id is fixed per
/// device, so the WeChat and parent routes can be played. A share copies the shared page's link to the
/// clipboard and says so through <see cref="Notice"/>. Answers arrive in a later frame. Main thread only.
/// </summary>
public sealed class SocialDesktopSdk : SocialSdk
{
    /// <summary>The error text of an authorization that cannot be made here.</summary>
    public const string NotInstalledMessage = "the app is not installed on this computer";

    /// <summary>The notice shown after a share copied its link.</summary>
    public const string CopiedNotice = "链接已复制，可以粘贴给好友";

    /// <summary>Prefix of the WeChat account id of the test authorizations.</summary>
    public const string TestOpenIdPrefix = "desktop-wx-";

    private readonly List<Action> pending = [];
    private readonly List<Action> running = [];
    private readonly Dictionary<SocialPlatform, IReadOnlyDictionary<string, object?>> authInfo = [];
    private int lastRequest;

    /// <summary>Grant test authorizations; null decides from the root's configuration (a loopback hall).</summary>
    public bool? TestAuthorizations { get; set; }

    /// <summary>Shows a short message to the player (the view layer sets it).</summary>
    public Action<string>? Notice { get; set; }

    /// <summary>True when test authorizations are granted.</summary>
    public bool IsLocalServerMode => TestAuthorizations ?? IsLoopbackHost(GetComponent<GameLoop>()?.ServerConfig?.Server.Host);

    /// <summary>The account id of this device's test WeChat authorizations.</summary>
    public string TestOpenId => TestOpenIdPrefix + (Host?.Services.Device.DeviceId ?? "");

    public static bool IsLoopbackHost(string? host) =>
        !string.IsNullOrEmpty(host) && (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address)));

    public override bool IsClientValid(SocialPlatform platform) => platform == SocialPlatform.WeChat && IsLocalServerMode;

    public override int Authorize(SocialPlatform platform)
    {
        var request = ++lastRequest;
        if (!IsClientValid(platform))
        {
            Answer(AuthHandler, request, SocialResponseState.Fail, platform, Failure(NotInstalledMessage));
            return request;
        }
        var result = new Dictionary<string, object?>
        {
            ["token"] = "desktop-test-" + request.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["userID"] = TestOpenId,
        };
        authInfo[platform] = result;
        Answer(AuthHandler, request, SocialResponseState.Success, platform, result);
        return request;
    }

    public override IReadOnlyDictionary<string, object?>? GetAuthInfo(SocialPlatform platform) => authInfo.GetValueOrDefault(platform);

    public override int ShareContent(SocialPlatform platform, SocialShareContent content)
    {
        var request = ++lastRequest;
        var link = content.Url ?? content.WeChatContent?.Url;
        var clipboard = Host?.Services.Clipboard;
        if (string.IsNullOrEmpty(link) || clipboard == null)
        {
            Answer(ShareHandler, request, SocialResponseState.Fail, platform, Failure("nothing to copy"));
            return request;
        }
        clipboard.SetText(link);
        Notice?.Invoke(CopiedNotice);
        Answer(ShareHandler, request, SocialResponseState.Success, platform, new Dictionary<string, object?> { ["url"] = link });
        return request;
    }

    protected override void Update()
    {
        if (pending.Count == 0) return;
        running.AddRange(pending);
        pending.Clear();
        foreach (var answer in running) answer();
        running.Clear();
    }

    private void Answer(SocialResultHandler? handler, int request, SocialResponseState state, SocialPlatform platform,
        IReadOnlyDictionary<string, object?> result) =>
        pending.Add(() => handler?.Invoke(request, state, platform, result));

    private static Dictionary<string, object?> Failure(string message) => new() { ["msg"] = message, ["stack"] = "" };
}
