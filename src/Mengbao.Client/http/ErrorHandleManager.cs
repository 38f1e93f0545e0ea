using Mengbao.Client.Core;
using Mengbao.Client.Net;
using Mengbao.Client.Session;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Http;

/// <summary>
/// Where failed server replies end: HTTP replies whose code is not 200 and the socket servers' error
/// replies. Decides what the player sees and how the client recovers (login again, quit, download page,
/// share offers) from the code and the current scene, and remembers the last error text. Main thread only.
/// </summary>
public class ErrorHandleManager : Singleton<ErrorHandleManager>
{
    public const string MainSceneName = "MainScene";
    public const string LoginSceneName = "LoginScene";

    /// <summary>Path of the download page below the product web site's address.</summary>
    public const string DownloadPath = "/web/app/download";

    private readonly string logHead = LogHeader.Red.Format("ErrorHandleManager");

    /// <summary>The message of the most recent error; null at start, "" after a successful HTTP reply.</summary>
    public string? LastError { get; set; }

    public bool IsError => !string.IsNullOrEmpty(LastError);

    /// <summary>
    /// The scene name of the current scene state, or null when there is none. The scene state machine
    /// sets it when it registers this manager as its listener at boot.
    /// </summary>
    public Func<string?>? CurrentSceneName { get; set; }

    /// <summary>Requests the login scene state; set together with <see cref="CurrentSceneName"/>.</summary>
    public Action? EnterLoginState { get; set; }

    /// <summary>Where prompts go: the placed view manager unless replaced.</summary>
    public IViewOpener Views { get; set; } = new UIManagerViews();

    /// <summary>
    /// The product web site's address (a deployment setting). When it is not set, the scheme, host and
    /// port of the HTTP API's base address stand in for it.
    /// </summary>
    public string? WebSiteUrl { get; set; }

    public bool IsMainState => CurrentSceneName?.Invoke() == MainSceneName;

    public bool IsLoginState => CurrentSceneName?.Invoke() == LoginSceneName;

    /// <summary>The download page of the product web site, or null when no address is known.</summary>
    public string? DownloadPageUrl
    {
        get
        {
            var site = WebSiteUrl;
            if (string.IsNullOrEmpty(site) && Uri.TryCreate(HttpManager.Instance.HttpApi?.BaseUrl, UriKind.Absolute, out var api))
                site = api.GetLeftPart(UriPartial.Authority);
            return string.IsNullOrEmpty(site) ? null : site.TrimEnd('/') + DownloadPath;
        }
    }

    public void HandleError(ResponseCode code, string? message)
    {
        message ??= "";
        var scene = CurrentSceneName?.Invoke();
        Log.Info("{0} HandleError: code-{1} message-{2} state-{3}", logHead, HttpEnumExtensions.CodeName((int)code), message, scene);
        LastError = message;

        var main = scene == MainSceneName;
        var login = scene == LoginSceneName;
        if (main)
        {
            switch (code)
            {
                case ResponseCode.TOKEN_NOT_EXIST or ResponseCode.TOKEN_IS_NULL:
                    // As a logout: the hall closes too, or its pushes would reach the login screen.
                    LocalManager.Instance?.ClearLoginData();
                    GameNetManager.Instance?.CloseHallServer();
                    EnterLoginState?.Invoke();
                    break;
                case ResponseCode.ANTI_ADDICTION_TIME:
                    SceneSingletons.Host?.Services.Application.RequestQuit();
                    break;
                case ResponseCode.USER_NOT_ENOUGH_MONEY:
                    Confirm(message, withCancel: true, () => HttpManager.Instance.Request(ApiType.ParentShare));
                    break;
                case ResponseCode.USER_ENOUGH_MONEY_PROP:
                    Confirm(message, withCancel: true, () => HttpManager.Instance.Request(ApiType.MinipShare));
                    break;
                default:
                    Views.ShowSingleText(message);
                    break;
            }
        }

        if (code == ResponseCode.VERSION_NEED_UPGRADE && (main || login))
            Confirm(message, withCancel: false, OpenDownloadPage);
        else if (code == ResponseCode.PARENT_LOGIN_NOT_BIND && login)
            Confirm(message, withCancel: false, null);
    }

    private void Confirm(string message, bool withCancel, Action? onOkay)
    {
        Views.ShowConfirm(message, withCancel, okay =>
        {
            if (okay) onOkay?.Invoke();
        });
    }

    private void OpenDownloadPage()
    {
        var url = DownloadPageUrl;
        if (url == null || SceneSingletons.Host?.Services.Urls.OpenUrl(url) != true)
            Log.Error("{0} Download page could not be opened: {1}", logHead, url);
    }
}
