using Mengbao.Protocol.Http;

namespace Mengbao.Server.Http;

/// <summary>Fills the envelope of a successful reply.</summary>
internal static class ApiReplies
{
    public static T Ok<T>(T response, string message = ApiTexts.Success) where T : AbstractResponse
    {
        response.code = (int)ResponseCode.SUCCESS;
        response.message = message;
        return response;
    }
}
