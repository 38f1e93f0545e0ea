using System.Text;
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Session;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Http;

/// <summary>
/// The HTTP API client. <see cref="Request"/> is synchronous on the main loop: the reply's event (or the
/// error handling, or <see cref="EventDef.BaseHttpLost"/>) is raised before it returns, at most about
/// 5000 ms later. Main thread only.
/// </summary>
public class HttpManager : Singleton<HttpManager>
{
    /// <summary>The name of the text resource that holds the API table.</summary>
    public const string Config = "HttpConfig";

    private readonly string logHead = LogHeader.Red.Format("HttpManager");

    public HttpApi? HttpApi { get; private set; }

    /// <summary>Requests are always synchronous.</summary>
    public bool Blocking => true;

    /// <summary>Loads the API table from the packaged "HttpConfig" resource.</summary>
    public override void Init()
    {
        base.Init();
        if (SceneSingletons.Host is not { } host)
        {
            Log.Error("{0} No packaged data to read {1} from", logHead, Config);
            return;
        }

        try
        {
            LoadConfig(host.Services.ReadPackagedText(Config));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Without a table every request is refused and logged; the client itself keeps running.
            Log.Error("{0} {1} unusable: {2}", logHead, Config, e.Message);
        }
    }

    /// <summary>Replaces the API table with the one in <paramref name="json"/> (the resource's form).</summary>
    public void LoadConfig(string json) => HttpApi = JsonSerializer.Deserialize<HttpApi>(json);

    /// <summary>Builds, sends and handles one request; the outcome is reported only through events and the error handling.</summary>
    public void Request(ApiType type, params object?[] args)
    {
        if (HttpApi == null || !HttpApi.ApiDict.TryGetValue(type, out var api))
        {
            Log.Error("{0} No API entry for {1}", logHead, type);
            return;
        }

        api.InjectRequest(args);
        Log.Info("{0} Request:{1}", logHead, api);
        var url = HttpApi.Url(type);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("Network error reason:" + "not an HTTP address: " + url);
            return;
        }

        string? reply;
        try
        {
            reply = HttpTransport.Post(uri, Encoding.ASCII.GetBytes(api.Body), Headers(type));
        }
        catch (Exception e) when (HttpTransport.IsTransportFailure(e))
        {
            Log.Error("Exception:\n{0}", e);
            EventManager.Instance.Send(EventDef.BaseHttpLost, e.Message);
            return;
        }

        if (reply == null)
        {
            Log.Error("{0} Reply of {1} is longer than {2} bytes; dropped", logHead, type, HttpTransport.MaxReplyBytes);
            return;
        }

        Log.Info(logHead + " result:" + reply);
        api.OnResponse(reply);
    }

    private List<KeyValuePair<string, string>> Headers(ApiType type)
    {
        var headers = new List<KeyValuePair<string, string>>
        {
            new("os", HttpHelper.GetOs().ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("version", HttpHelper.GetVersion()),
        };
        if (type != ApiType.Login)
        {
            var token = LocalManager.Instance?.AccessToken ?? "";
            if (token.Length == 0)
            {
                Log.Info(logHead + " Login request should take token");
            }
            else
            {
                headers.Add(new("token", token));
            }
        }

        return headers;
    }
}
