using System.Text.Json;
using System.Text.Json.Serialization;
using Mengbao.Client.Core;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Http;

/// <summary>One operation of the API table: its path, the body of its latest request and its reply handling. Main thread only.</summary>
public class Api
{
    private readonly RequestFactory requestFactory = new();
    private readonly ResponseFactory responseFactory = new();

    public ApiType Type { get; set; }

    /// <summary>The operation's path below the base address, without a leading slash.</summary>
    public string Path { get; set; } = "";

    /// <summary>The JSON body of the most recent request of this operation.</summary>
    [JsonIgnore]
    public string Body { get; private set; } = "";

    public void InjectRequest(object?[] args) => Body = requestFactory.Create(Type, args);

    /// <summary>
    /// Handles a reply text: code 200 raises the operation's event with the typed record and returns true;
    /// another code goes to <see cref="ErrorHandleManager"/>. A text that is not a reply envelope, or whose
    /// data does not fit the record, is logged and dropped (false), changing nothing.
    /// </summary>
    public bool OnResponse(string resultJs)
    {
        if (!TryReadEnvelope(resultJs, out var code, out var message))
        {
            Log.Error("{0} Unreadable reply of {1}: {2}", LogHead, Type, Shorten(resultJs));
            return false;
        }

        Log.Info("Code:{0}, Message:{1}", HttpEnumExtensions.CodeName(code), message);
        if (code != (int)ResponseCode.SUCCESS)
        {
            ErrorHandleManager.Instance.HandleError((ResponseCode)code, message);
            return false;
        }

        AbstractResponse? record;
        try
        {
            record = responseFactory.Create(Type, resultJs);
        }
        catch (JsonException e)
        {
            Log.Error("{0} Reply of {1} does not fit its record: {2}", LogHead, Type, e.Message);
            return false;
        }

        if (record == null)
        {
            Log.Error("{0} No reply record for {1}", LogHead, Type);
            return false;
        }

        ErrorHandleManager.Instance.LastError = "";
        record.ApiType = Type;
        EventManager.Instance.Send(Type.Event(), record);
        return true;
    }

    public override string ToString() => string.Format("ApiType:{0}, Path:{1}, Body:{2}", Type, Path, Body);

    private static readonly string LogHead = LogHeader.Red.Format("HttpManager");

    private static bool TryReadEnvelope(string text, out int code, out string message)
    {
        code = 0;
        message = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("code", out var codeValue) || codeValue.ValueKind != JsonValueKind.Number || !codeValue.TryGetInt32(out code)
                || !root.TryGetProperty("message", out var messageValue) || messageValue.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            {
                return false;
            }

            message = messageValue.GetString() ?? "";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
