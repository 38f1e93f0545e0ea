/*
 * Fills one invitation card from the record in Data: assign Data, then call Setup, which leaves
 * the card untouched while Data is null. Words and stars are written during the call, but the
 * avatar arrives later through a download callback that checks the card again before using the
 * picture. ActorList drives the course slots, and the grade, book and version labels are matched
 * to it by index.
 */
using System.Globalization;
using Mengbao.Client.Http;
using Mengbao.Client.Resources;
using Mengbao.Client.Lobby;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// The card of one head-to-head invitation: the inviter (avatar, nickname, level, stars), the battle
/// settings in words, and the inviter's question banks, one slot per course. Main thread only.
/// </summary>
public class RoomItemController : Component
{
    public const string VoiceOn = "是";
    public const string VoiceOff = "否";

    public HallProto.RoomInfo? Data;

    public Image? Avatar;

    public Text? Nickname;

    public Text? Level;

    public DynamicImageGeneratorUser? StarGenerator;

    public Text? Round;

    public Text? AnswerSeconds;

    public Text? FreeCount;

    public Text? Voice;

    public Text? Option;

    public List<Image> ActorList = [];

    /// <summary>
    /// Parallel to ActorList by index, like the two lists below; a shorter list just leaves later
    /// slots without that label.
    /// </summary>
    public List<Text> GradeList = [];

    public List<Text> BookList = [];

    public List<Text> VertionList = [];

    /// <summary>The words of a result type: 1 whoever drops out loses, otherwise counted by right answers.</summary>
    public static string ResultText(int resultType) => resultType == 1 ? "谁掉线谁输" : "以答对题目算";

    public void Setup()
    {
        // The avatar callback compares this captured reference with Data, so a refill must assign
        // a new record object rather than change the old one in place.
        var room = Data;
        if (room == null) return;
        if (Avatar != null)
        {
            // Cleared first because a failed download never calls back, which would leave the
            // previous inviter's face on a reused card.
            Avatar.Sprite = null;
            if (!string.IsNullOrEmpty(room.Avatar))
                _ = HttpHelper.GetSprite(room.Avatar, sprite =>
                {
                    // A later invitation may have refilled the card while this picture was on its way.
                    if (!GameObject.IsDestroyed && ReferenceEquals(Data, room)) Avatar.Sprite = sprite;
                });
        }
        SetText(Nickname, room.Nickname ?? "");
        SetText(Level, Number(room.Rank));
        if (StarGenerator != null)
        {
            StarGenerator.ImageAssetList = FriendItemController.StarKeys(room.RankCount, room.RankCount, BundleDefs.ASSET_IMAGE_DECORATION_STAR_GOLD);
            StarGenerator.Setup();
        }
        SetText(Round, Number(room.Round) + "道");
        SetText(FreeCount, Number(room.FreeAnswerCount) + "次");
        SetText(AnswerSeconds, Number(room.AnswerSeconds) + "秒");
        SetText(Voice, room.HasVoice ? VoiceOn : VoiceOff);
        SetText(Option, ResultText(room.ResultType));

        var pictures = DynamicResourceDefs.BabyAssetLeftList;
        // Runs over slots, not courses: with three slots and one course, the last two are blanked,
        // and courses beyond the slots are not shown.
        for (var i = 0; i < ActorList.Count; i++)
        {
            var course = i < room.Courses.Count ? room.Courses[i] : null;
            // Pet ids start at 1, so id 1 takes pictures[0]; an id of 0 or past the list gives no
            // picture.
            var key = course != null && course.MengbaoId >= 1 && course.MengbaoId <= pictures.Count ? pictures[course.MengbaoId - 1] : null;
            var actor = ActorList[i];
            actor.Sprite = key == null ? null : ResourceManager.Instance?.LoadAsset<Sprite>(key);
            actor.Enabled = actor.Sprite != null;
            if (actor.Sprite != null) actor.SetNativeSize();
            if (i < GradeList.Count) SetText(GradeList[i], course?.GradeName ?? "");
            if (i < BookList.Count) SetText(BookList[i], course?.BookName ?? "");
            if (i < VertionList.Count) SetText(VertionList[i], course?.VersionName ?? "");
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
