using System.Text.Json;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Http;

/// <summary>Decodes a reply text into the reply record of its operation.</summary>
public class ResponseFactory
{
    // Keys are matched exactly; unknown keys are skipped; a null where the record promises a value
    // (a list, an int) makes the reply unreadable instead of handing screens a null.
    private static readonly JsonSerializerOptions Options = new() { RespectNullableAnnotations = true };

    /// <summary>
    /// The whole reply decoded into the record of <paramref name="type"/>; null for a value outside
    /// <see cref="ApiType"/>. Throws <see cref="JsonException"/> when the text does not fit the record.
    /// </summary>
    public AbstractResponse? Create(ApiType type, string json)
    {
        var record = RecordOf(type);
        return record == null ? null : (AbstractResponse?)JsonSerializer.Deserialize(json, record, Options);
    }

    private static Type? RecordOf(ApiType type) => type switch
    {
        ApiType.Login => typeof(LoginResponse),
        ApiType.Logout => typeof(LogoutResponse),
        ApiType.GetStory => typeof(GetStoryResponse),
        ApiType.GetPlayerInfo => typeof(GetPlayerInfoResponse),
        ApiType.GetBabyList => typeof(GetBabyListResponse),
        ApiType.BuyBaby => typeof(BuyBabyResponse),
        ApiType.UpgradeBaby => typeof(UpgradeBabyResponse),
        ApiType.GetQuestionList => typeof(GetQuestionListResponse),
        ApiType.BuyProp => typeof(BuyPropResponse),
        ApiType.GetPropList => typeof(GetPropListResponse),
        ApiType.GetFriendList => typeof(GetFriendListResponse),
        ApiType.DownloadShare => typeof(DownloadShareResponse),
        ApiType.FriendShare => typeof(FriendShareResponse),
        ApiType.MinipShare => typeof(MinipShareResponse),
        ApiType.UpdateNickname => typeof(UpdateNicknameResponse),
        ApiType.UploadAvatar => typeof(UploadAvatarResponse),
        ApiType.GameRule => typeof(GameRuleResponse),
        ApiType.MessageBox => typeof(MessageBoxResponse),
        ApiType.GetBabyCourseList => typeof(GetBabyGradeListResponse),
        ApiType.GetGradeList => typeof(GetGradeListResponse),
        ApiType.GetCourseList => typeof(GetCourseListResponse),
        ApiType.BuyCourse => typeof(BuyCourseResponse),
        ApiType.GetVersion => typeof(VersionResponse),
        ApiType.GetParentalQuestion => typeof(ParentalQuestionResponse),
        ApiType.GetTeam => typeof(GetTeamListResponse),
        ApiType.UpdateGrade => typeof(UpdateGradeResponse),
        ApiType.ParentShare => typeof(MinipShareResponse),
        ApiType.Award => typeof(AwardResponse),
        ApiType.MyAward => typeof(MyAwardResponse),
        _ => null,
    };
}
