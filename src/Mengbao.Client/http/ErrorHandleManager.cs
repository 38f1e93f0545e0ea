using Mengbao.Client.Core;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Http;

/// <summary>
/// Where failed server replies end: HTTP replies whose code is not 200 and the socket servers'
/// error replies. Remembers the last error text. Main thread only.
/// </summary>
public class ErrorHandleManager : Singleton<ErrorHandleManager>
{
    private readonly string logHead = LogHeader.Red.Format("ErrorHandleManager");

    /// <summary>The message of the most recent error; null at start, "" after a successful HTTP reply.</summary>
    public string? LastError { get; set; }

    public bool IsError => !string.IsNullOrEmpty(LastError);

    public void HandleError(ResponseCode code, string message)
    {
        Log.Info("{0} HandleError: code-{1} message-{2} state-{3}", logHead, HttpEnumExtensions.CodeName((int)code), message, "");
        LastError = message;
    }
}
