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
        var body = await ReadBody(context);
        Store.Session? session = null;
        string? token = null;
        if (!IsOpen(type))
        {
            token = context.Request.Headers["token"].ToString();
            if (string.IsNullOrEmpty(token))
            {
                throw new ApiException(ResponseCode.TOKEN_IS_NULL, ApiTexts.TokenMissing);
            }
            session = services.Store.Accounts.FindSession(token)
                ?? throw new ApiException(ResponseCode.TOKEN_NOT_EXIST, ApiTexts.TokenUnknown);
        }
        return table.Handlers[type](new ApiCall(type, body, session, token));
    }

    private static async Task<JsonElement> ReadBody(HttpContext context)
    {
        using var buffer = new MemoryStream();
        await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
        if (buffer.Length == 0)
        {
            return default;
        }
        try
        {
            using var document = JsonDocument.Parse(buffer.ToArray());
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new ApiException(ResponseCode.PARAMETER_ERROR, ApiTexts.BadRequest);
        }
    }

    private static object Failure(ResponseCode code, string message) => new FailureReply((int)code, message);

    private sealed record FailureReply(int code, string message)
    {
        public object? data => null;
    }
}
