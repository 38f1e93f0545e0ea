/*
 * Turns WeChat, QQ and Apple authorizations into login requests, and share replies of the API into
 * WeChat shares. Start connects both directions: it hands the social SDK its result handlers and
 * registers the share handlers on the event bus. An authorization begins in one of the
 * StartXXAuthorize methods and ends later in OnAuthResultHandler, which picks the login type and
 * sends the request; wxRequestType carries the kind of WeChat login from one to the other. Apple
 * sign-in goes its own way, through appleAuthManager and LoginWithApple. Until Start has run, both
 * services are null and the public calls do nothing or answer false.
 */
using System.Text;
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Platform;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Engine.Runtime;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Session;

/// <summary>
/// Logins and shares through outside services: WeChat and QQ authorizations through the social SDK
/// beside it on the root object, and Sign in with Apple where the platform has it. Each successful
/// authorization becomes the HTTP <c>Login</c>; the share replies of the API become WeChat shares.
/// Lives as long as the root object. Main thread only.
/// </summary>
public class ThirtySupporter : Component
{
    public const string AppleUserIdKey = "AppleUserId";

    /// <summary>The product web site's home address: the fallback link of a mini program share.</summary>
    public string WebSiteUrl = "";

    private readonly string logHead = LogHeader.Magenta.Format("ThirtySupporter");
    /// <summary>
    /// WeChat request id to kind of login: 1 for the player's own, 2 for a parent's. Both come back
    /// with the same platform, so the id is the only thing that tells them apart.
    /// </summary>
    private readonly Dictionary<int, int> wxRequestType = [];
    private SocialSdk? ssdk;
    /// <summary>
    /// Null unless Start found the platform's service supported; IsSupportsAppleLogin and the Apple
    /// calls go by that.
    /// </summary>
    private AppleSignIn? appleAuthManager;

    /// <summary>Makes the platform's Apple sign-in service; kept only when it is supported.</summary>
    public Func<AppleSignIn> AppleSignInFactory { get; set; } = () => new AppleSignInUnsupported();

    /// <summary>
    /// The social SDK must already sit on the same object, and AppleSignInFactory must be set,
    /// because both are looked up just once here. A missing SDK is logged but does not stop the
    /// set-up: Apple sign-in still works, and share replies are then dropped by the null checks.
    /// </summary>
    protected override void Start()
    {
        ssdk = GetComponent<SocialSdk>();
        if (ssdk == null) Log.Error("{0} No social SDK on {1}: WeChat and QQ are unavailable", logHead, Name);
        else
        {
            ssdk.AuthHandler = OnAuthResultHandler;
            ssdk.ShareHandler = OnShareResultHandler;
            ssdk.GetUserInfoHandler = OnGetUserInfoResultHandler;
            ssdk.GetFriendsHandler = OnGetFriendsResultHandler;
            ssdk.FollowFriendHandler = OnFollowFriendResultHandler;
            ssdk.RestoreSceneHandler = OnRestoreScene;
            // Keeps a Notice handler that was set before Start; the modal is only the default.
            if (ssdk is SocialDesktopSdk desktop) desktop.Notice ??= ShowNotice;
        }

        var apple = AppleSignInFactory();
        if (apple.IsSupported) appleAuthManager = apple;

        var bus = EventManager.Instance;
        bus.Register(EventDef.HttpFriendShare, OnFriendShare, "");
        bus.Register(EventDef.HttpDownloadShare, OnDownloadShare, "");
        bus.Register(EventDef.HttpMinipShare, OnMinipShare, "");
        bus.Register(EventDef.HttpParentShare, OnMinipShare, "");
    }

    protected override void Update() => appleAuthManager?.Update();

    public bool IsWeiChatInstalled() => ssdk?.IsClientValid(SocialPlatform.WeChat) == true;

    public bool IsQQtInstalled() => ssdk?.IsClientValid(SocialPlatform.QQ) == true;

    public bool IsSupportsAppleLogin() => appleAuthManager != null;

    public void StartWXAuthorize()
    {
        // The kind can be recorded only once Authorize has returned the id, so this relies on the
        // result arriving after the call returns. A result with no entry counts as a player login.
        if (ssdk != null) wxRequestType[ssdk.Authorize(SocialPlatform.WeChat)] = 1;
    }

    public void StartParentWXAuthorize()
    {
        // Same request as StartWXAuthorize; the 2 is what later turns the login type into Parent.
        if (ssdk != null) wxRequestType[ssdk.Authorize(SocialPlatform.WeChat)] = 2;
    }

    public void StartQQAuthorize() => ssdk?.Authorize(SocialPlatform.QQ);

    /// <summary>
    /// Looks at the stored Apple credential: a revoked one asks the player to log in again, one that is
    /// not found is forgotten. Always false: the answer arrives later and never logs in by itself.
    /// </summary>
    public bool CheckUpAppleLogin()
    {
        var apple = appleAuthManager;
        if (apple == null) return false;
        // Set before the stored id is checked, so it is in place even when no id is stored yet.
        apple.SetCredentialsRevokedCallback(payload =>
        {
            Log.Info("Received revoked callback " + payload);
            Preferences?.DeleteKey(AppleUserIdKey);
        });
        var prefs = Preferences;
        // The key exists only after a successful SignInWithApple, so a player who never used Apple
        // is not asked about it.
        if (prefs != null && prefs.HasKey(AppleUserIdKey))
        {
            apple.GetCredentialState(prefs.GetString(AppleUserIdKey), state =>
            {
                switch (state)
                {
                    case AppleCredentialState.Revoked:
                        UIManager.Instance?.OpenUI<CommonModal>()?.Show("请重新登录", CommonModal.ButtonStyle.None, CommonModal.CloseType.Auto,
                            CommonModal.PositionType.Center, null, CommonModal.InfoType.Success).Titled(ModalDefs.NoticeTitle);
                        break;
                    case AppleCredentialState.NotFound:
                        // Preferences is looked up again rather than taken from prefs, because the
                        // host may be gone when the answer arrives; the deletion is then skipped.
                        Preferences?.DeleteKey(AppleUserIdKey);
                        break;
                }
            }, error => Log.Warning("Error while trying to get credential state " + error));
        }
        return false;
    }

    public void SignInWithApple()
    {
        appleAuthManager?.LoginWithAppleId(credential =>
        {
            Log.Info("apple login sucess");
            // Stored before the login request goes out, so CheckUpAppleLogin finds the id at a
            // later start whatever the server answers.
            Preferences?.SetString(AppleUserIdKey, credential.UserId);
            LoginWithApple(credential);
        }, error => Log.Warning("Sign in with Apple failed " + error));
    }

    private static void LoginWithApple(AppleCredential credential)
    {
        // Without an identity token there is nothing to send as proof, so no request is made,
        // although the user id is already stored.
        if (credential.IdentityToken == null) return;
        // The identity token is a JWT, which holds only ASCII characters, so decoding its bytes
        // this way loses nothing.
        HttpManager.Instance.Request(ApiType.Login, LoginType.Apple, Encoding.ASCII.GetString(credential.IdentityToken), credential.UserId);
    }

    /// <summary>
    /// Works in three steps: get the authorization as JSON text, choose the login type from
    /// platform and request id, then read token and userID out of the text. Any step that fails
    /// ends without a login request.
    /// </summary>
    private void OnAuthResultHandler(int reqId, SocialResponseState state, SocialPlatform platform, IReadOnlyDictionary<string, object?>? result)
    {
        if (!Succeeded(state, result)) return;
        string text;
        // A null result means the SDK delivered no fields with the answer, so its stored
        // authorization is used instead. An empty table does not fall back: it gives an empty text
        // and ends in the warning below.
        if (result != null) text = result.Count == 0 ? "" : JsonSerializer.Serialize(result);
        else text = ssdk?.GetAuthInfo(platform) is { } stored ? JsonSerializer.Serialize(stored) : "";
        if (text.Length == 0)
        {
            Log.Warning("authorize faile !Platform :" + platform + " error msg = " + Field(result, "msg"));
            return;
        }

        LoginType type;
        switch (platform)
        {
            case SocialPlatform.QQ:
                type = LoginType.Qq;
                break;
            case SocialPlatform.WeChat:
                type = LoginType.Wx;
                // Remove both reads and drops the entry, so each id is used for one login. For
                // example, id 7 stored with 2 gives Parent; id 8 stored with 1, or an unknown id,
                // stays Wx.
                if (wxRequestType.Remove(reqId, out var kind) && kind == 2) type = LoginType.Parent;
                break;
            default:
                return;
        }

        Dictionary<string, JsonElement>? fields;
        try
        {
            // Reading the text back gives both sources the same shape, whatever value types they
            // held. Stored data that is not a JSON object ends in the catch.
            fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text);
        }
        catch (JsonException e)
        {
            Log.Warning("{0} Unreadable authorization of {1}: {2}", logHead, platform, e.Message);
            return;
        }
        HttpManager.Instance.Request(ApiType.Login, type, Text(fields, "token"), Text(fields, "userID"));
    }

    private bool OnFriendShare(object?[] args)
    {
        if (args.Length > 0 && args[0] is FriendShareResponse { data: { } d }) WebShare(d.title, d.text, d.image, d.url);
        return false;
    }

    private bool OnDownloadShare(object?[] args)
    {
        if (args.Length > 0 && args[0] is DownloadShareResponse { data: { } d }) WebShare(d.title, d.text, d.image, d.url);
        return false;
    }

    /// <summary>
    /// Serves both the mini program and the parent share event. An appid decides for a mini program
    /// even when a url is present; with neither, nothing is shared.
    /// </summary>
    private bool OnMinipShare(object?[] args)
    {
        if (args.Length == 0 || args[0] is not MinipShareResponse { data: { } d }) return false;
        if (d.appid != null) MinipShare(d.appid, d.title, d.text, d.image, d.path);
        else if (d.url != null) WebShare(d.title, d.text, d.image, d.url);
        return false;
    }

    private void WebShare(string? title, string? text, string? image, string? url) =>
        ssdk?.ShareContent(SocialPlatform.WeChat, new SocialShareContent
        {
            Text = text,
            ImageUrl = image,
            Title = title,
            Url = url,
            ContentType = SocialContentType.WebPage,
        });

    /// <summary>
    /// The mini program fields go into the nested WeChatContent, unlike WebShare, which fills the
    /// outer content. WebSiteUrl is read at each share, so a later change takes effect.
    /// </summary>
    private void MinipShare(string appid, string? title, string? text, string? image, string? path) =>
        ssdk?.ShareContent(SocialPlatform.WeChat, new SocialShareContent
        {
            WeChatContent = new SocialShareContent
            {
                Title = title,
                Text = text,
                Url = WebSiteUrl,
                MiniProgramType = 0,
                MiniProgramPath = path,
                MiniProgramUserName = appid,
                ImageUrl = image,
                ContentType = SocialContentType.MiniProgram,
            },
        });

    /// <summary>
    /// Only logs: a finished share changes no state here, and a cancel or failure was already
    /// logged by Succeeded.
    /// </summary>
    private void OnShareResultHandler(int reqId, SocialResponseState state, SocialPlatform platform, IReadOnlyDictionary<string, object?>? result)
    {
        if (Succeeded(state, result)) Log.Info("share successfully - share result :" + Json(result));
    }

    private void OnGetUserInfoResultHandler(int reqId, SocialResponseState state, SocialPlatform platform, IReadOnlyDictionary<string, object?>? result)
    {
        if (Succeeded(state, result)) Log.Info("get user info result :" + Json(result));
    }

    private void OnGetFriendsResultHandler(int reqId, SocialResponseState state, SocialPlatform platform, IReadOnlyDictionary<string, object?>? result)
    {
        if (Succeeded(state, result)) Log.Info("get friend list result :" + Json(result));
    }

    private void OnFollowFriendResultHandler(int reqId, SocialResponseState state, SocialPlatform platform, IReadOnlyDictionary<string, object?>? result)
    {
        if (Succeeded(state, result)) Log.Info("Follow friend successfully !");
    }

    private void OnRestoreScene(string path, IReadOnlyDictionary<string, object?> parameters) =>
        Log.Info("{0} Restored scene {1} {2}", logHead, path, Json(parameters));

    // Logs a cancel or a failure; true only for a success.
    private static bool Succeeded(SocialResponseState state, IReadOnlyDictionary<string, object?>? result)
    {
        switch (state)
        {
            case SocialResponseState.Success:
                return true;
            case SocialResponseState.Cancel:
                Log.Info("cancel !");
                return false;
            case SocialResponseState.Fail:
                Log.Warning("fail! throwable stack = " + Field(result, "stack") + "; error msg = " + Field(result, "msg"));
                return false;
            // Any other state counts as not successful and is not logged.
            default:
                return false;
        }
    }

    private void ShowNotice(string message) => UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(message);

    private Engine.Platform.Preferences? Preferences => Host?.Services.Preferences;

    /// <summary>
    /// For log texts: a null table, a missing key and a null value all give "", so callers can
    /// concatenate without checks.
    /// </summary>
    private static string Field(IReadOnlyDictionary<string, object?>? table, string key) =>
        table != null && table.TryGetValue(key, out var value) ? value?.ToString() ?? "" : "";

    /// <summary>
    /// Unlike Field, a missing or null value stays null. Strings come back without quotes and other
    /// kinds as their raw JSON, so a userID of 123 and one of "123" both give the text 123.
    /// </summary>
    private static string? Text(Dictionary<string, JsonElement>? fields, string key) =>
        fields != null && fields.TryGetValue(key, out var value)
            ? value.ValueKind == JsonValueKind.String ? value.GetString() : value.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined ? null : value.GetRawText()
            : null;

    private static string Json(IReadOnlyDictionary<string, object?>? table) => table == null ? "" : JsonSerializer.Serialize(table);
}
