/*
 * Copies stored accounts and course definitions field by field into client records, adding the few
 * values that have to be computed; it keeps no state.
 */
using Mengbao.Protocol.Http;
using Mengbao.Server.Content;
using Mengbao.Server.Hall;
using Mengbao.Server.Store;

namespace Mengbao.Server.Http;

/// <summary>Turns stored accounts and content into the records the client reads.</summary>
internal static class RecordMapper
{
    /// <summary>
    /// Three values are not plain copies: the online value comes from the presence registry, the
    /// avatar from ServerUrls, and the star total from the rank, so it can't disagree with it.
    /// </summary>
    public static FriendInfoData Friend(Account account, ServerUrls urls, PresenceRegistry presence) => new()
    {
        userId = account.Id,
        online = presence.OnlineValue(account),
        nickname = account.Nickname,
        avatar = urls.Avatar(account),
        rank = account.Rank,
        rankCount = account.RankCount,
        rankTotalCount = RankRules.StarsOfLevel(account.Rank),
    };

    /// <summary>
    /// Sends the number of questions, not the questions themselves.
    /// </summary>
    public static BabyGradeData BankOfPet(CourseDefinition course) => new()
    {
        id = course.Id,
        mengbaoId = course.PetId,
        gradeName = course.GradeName,
        bookName = course.BookName,
        versionName = course.VersionName,
        questionCount = course.Questions.Count,
    };
}
