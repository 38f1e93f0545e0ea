using System.Text.Json;
using Mengbao.Protocol.Http;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Mengbao.Server.Http;

/// <summary>
/// Answers one operation: reads the body, checks the "token" header (every operation but
/// those the login screen sends before anyone is logged in), runs the handler and writes the
/// {code, message, data} envelope. Failures become result codes; the HTTP status is always 200
/// so the client reads the code.
/// </summary>
internal sealed class ApiDispatcher(ApiTable table, ApiServices services, ILogger logger)
{
    /// <summary>The largest request body read.</summary>
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    private const string ServerFault = "服务器开小差了，请稍后再试";

    /// <summary>Login itself, and the version check the login screen makes before logging in.</summary>
    public static bool IsOpen(ApiType type) => type is ApiType.Login or ApiType.GetVersion;

    public async Task Handle(HttpContext context, ApiType type)
    {
        object reply;
        try
        {
            reply = await Answer(context, type);
        }
        catch (ApiException failure)
        {
            reply = Failure(failure.Code, failure.Message);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            logger.LogError(failure, "Operation {Type} failed", type);
            reply = Failure(ResponseCode.ERROR, ServerFault);
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, reply, reply.GetType(), ApiJson.Options, context.RequestAborted);
    }

    private async Task<AbstractResponse> Answer(HttpContext context, ApiType type)
    {
        var body = await ReadBody(context, type);
        Store.Session? session = null;
        string? token = null;
        if (!IsOpen(type))
        {
            token = context.Request.Headers["token"].ToString();
            if (string.IsNullOrEmpty(token))
            {
                throw new ApiException(ResponseCode.TOKEN_IS_NULL, RequestTexts.TokenMissing);
            }
            session = services.Store.Accounts.FindSession(token)
                ?? throw new ApiException(ResponseCode.TOKEN_NOT_EXIST, RequestTexts.TokenUnknown);
        }
        return table.Handlers[type](new ApiCall(type, body, session, token));
    }

    /// <summary>
    /// The body as JSON. A body over <see cref="MaxBodyBytes"/> is read to its end without being kept
    /// (up to the server's hard limit), so the caller reads a clear "too big" reply instead of a broken pipe.
    /// </summary>
    private static async Task<JsonElement> ReadBody(HttpContext context, ApiType type)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        var tooLarge = false;
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                tooLarge |= buffer.Length + read > MaxBodyBytes;
                if (!tooLarge)
                {
                    buffer.Write(chunk, 0, read);
                }
            }
        }
        catch (BadHttpRequestException failure) when (failure.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            tooLarge = true;
        }
        if (tooLarge)
        {
            throw type == ApiType.UploadAvatar ? AvatarImage.TooLarge() : new ApiException(ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest);
        }
        if (buffer.Length == 0)
        {
            return default;
        }
        try
        {
            using var document = JsonDocument.Parse(buffer.GetBuffer().AsMemory(0, (int)buffer.Length));
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, RequestTexts.BadRequest);
        }
    }

    private static object Failure(ResponseCode code, string message) => new FailureReply((int)code, message);

    // The members are the reply's JSON fields, named as they go on the wire.
#pragma warning disable IDE1006
    private sealed record FailureReply(int code, string message)
    {
        public object? data => null;
    }
#pragma warning restore IDE1006
}
