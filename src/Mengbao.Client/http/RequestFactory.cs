/*
 * Maps an operation to a request record, fills it from the caller's positional arguments and
 * returns it as JSON text.
 */
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Http;

/// <summary>Turns an operation and its argument list into the JSON body of its request.</summary>
public class RequestFactory
{
    /// <summary>The body for <paramref name="type"/>; arguments are taken by position as each operation lists them.</summary>
    public string Create(ApiType type, object?[] args)
    {
        // Runs for every operation, not just Login; HttpWarmUp posts a literal "{}" to keep its
        // thread away from this lookup.
        var deviceId = HttpHelper.GetDeviceId();
        // Login's order is type, access token, open id. For BuyProp, arguments 3, 2 give propId 3
        // and count 2. A null number converts to 0, but a missing argument throws; unlisted
        // operations ignore their arguments.
        BaseRequest record = type switch
        {
            ApiType.Login => new LoginRequest
            {
                type = ((LoginType)args[0]!).ToString().ToLowerInvariant(),
                deviceId = deviceId,
                openId = (string?)args[2],
                accessToken = (string?)args[1],
            },
            ApiType.GetStory => new GetStoryRequest { position = Convert.ToInt32(args[0]), rank = Convert.ToInt32(args[1]) },
            ApiType.BuyBaby or ApiType.UpgradeBaby => new BabyRequest { mengbaoId = Convert.ToInt32(args[0]) },
            ApiType.BuyProp => new BuyPropRequest { propId = Convert.ToInt32(args[0]), count = Convert.ToInt32(args[1]) },
            ApiType.UpdateNickname => new UpdateNicknameRequest { nickname = (string?)args[0] },
            ApiType.UploadAvatar => new UploadAvatarRequest { avatar = (string?)args[0] },
            ApiType.MessageBox => new MessageBoxRequest { unread = Convert.ToBoolean(args[0]), index = Convert.ToInt32(args[1]) },
            ApiType.GetBabyCourseList => new GetBabyGradeListRequest { mengbaoId = Convert.ToInt32(args[0]) },
            ApiType.GetCourseList => new GetCourseListRequest { grade = Convert.ToInt32(args[0]) },
            ApiType.BuyCourse => new BuyCourseRequest { courseId = Convert.ToInt32(args[0]) },
            ApiType.UpdateGrade => new UpdateGradeRequest { grade = Convert.ToInt32(args[0]) },
            _ => new BaseRequest(),
        };
        // HttpManager encodes the body as ASCII, which turns other characters into "?", so a
        // nickname's must already be escaped here.
        return AsciiJson.Serialize(record);
    }
}
