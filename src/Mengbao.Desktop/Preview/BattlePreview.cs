/*
 * Supplies sample data for the battle popups and puts them on screen by name, with no server
 * involved. ModalPreview first calls FillSession to load the session with props and questions,
 * then loads the bundles and places the entry point canvas, and only then calls Show with one of
 * the names in Views. Show opens a popup through the UIManager with hand-made questions, or, for
 * the widgets, instantiates templates directly under the canvas. Missing templates or components
 * are skipped, so a partial sheet can appear without an error.
 */
using System.Numerics;
using Mengbao.Client.Core;
using Mengbao.Client.Resources;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Templates;
using Mengbao.Client.Gameplay;
using Mengbao.Client.Session;
using Mengbao.Client.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Desktop.Preview;

/// <summary>The battle popups and the parental question with sample questions and props, for the preview. Main thread only.</summary>
internal static class BattlePreview
{
    /// <summary>
    /// The part after the dot tells apart several states of one popup; the whole string is the name
    /// that Show switches on.
    /// </summary>
    public const string QuestionWaiting = nameof(BattleQuestionPopup) + ".Waiting";
    public const string AnswerQuestioner = nameof(BattleAnswerPopup) + ".Questioner";
    public const string AnswerCapture = nameof(BattleAnswerPopup) + ".Capture";
    public const string Widgets = "BattleWidgets";

    /// <summary>
    /// ModalPreview accepts only names from its own lists and this one, so a new state needs both
    /// an entry here and a case in Show.
    /// </summary>
    public static readonly IReadOnlyList<string> Views =
    [
        nameof(BattleQuestionPopup), QuestionWaiting, nameof(BattleAnswerPopup), AnswerQuestioner, AnswerCapture,
        nameof(ParentalAnswerUI), Widgets,
    ];

    /// <summary>Fills the session with a prop list and a question pool of two pets.</summary>
    public static void FillSession(LocalManager session)
    {
        string[] names = ["双倍得分", "删除错误", "增加10秒", "减少10秒", "威力加强", "题目免答", "题目双发", "时间减半"];
        var props = new List<PropData>();
        // Ids run from 1 while the array starts at 0, hence names[id - 1]. The count id % 3 + 1
        // gives 1 to 3, for example 2 for id 4 and 3 for id 5; id 6 is forced to 0 so that an
        // empty prop is on view too. Ids 5 and 6 get type 2, the others type 1.
        for (var id = 1; id <= 8; id++)
            props.Add(new PropData { id = id, name = names[id - 1], count = id == 6 ? 0 : id % 3 + 1, type = id is 5 or 6 ? 2 : 1, babyAmount = 20 });
        session.PropListResponse = new GetPropListResponse { code = 200, data = new GetPropData { props = props } };
        // Ids carry the pet in their hundreds, 101 to 104 for pet 1 and 601 to 603 for pet 6,
        // which agrees with the division in Room.
        session.QuestionList =
        [
            Hall(101, 1, "8 + 7 = ?"), Hall(102, 1, "小明有3个苹果，又买了5个，一共有几个？"), Hall(103, 1, "“春眠不觉晓”的下一句是什么？"),
            Hall(104, 1, "一周有几天？"), Hall(601, 6, "乌龟用什么呼吸？"), Hall(602, 6, "Which one is a fruit?"), Hall(603, 6, "12 - 5 = ?"),
        ];
    }

    public static BaseUI? Show(UIManager views, string view)
    {
        switch (view)
        {
            case nameof(BattleQuestionPopup):
                return views.OpenUI<BattleQuestionPopup>(false, 20);
            case QuestionWaiting:
                return views.OpenUI<BattleQuestionPopup>(true, 20);
            case nameof(BattleAnswerPopup):
                return views.OpenUI<BattleAnswerPopup>(BattleType.Battle, true, 30, new List<RoomProto.Question> { Room(101, "8 + 7 = ?", "13", "14", "15", "16"),
                    Room(602, "Which one is a fruit?", "desk", "apple", "chair", "pencil") });
            case AnswerQuestioner:
                // Passes the answer along with the question: 3 counts from one and points at the
                // third option, "15".
                return views.OpenUI<BattleAnswerPopup>(BattleType.Battle, false, 30, new List<RoomProto.Question> { Room(101, "8 + 7 = ?", "13", "14", "15", "16", answer: 3) });
            case AnswerCapture:
            {
                var popup = views.OpenUI<BattleAnswerPopup>(BattleType.Single, true, 25, new List<RoomProto.Question> { Room(103, "“春眠不觉晓”的下一句是什么？",
                    "处处闻啼鸟", "夜来风雨声", "花落知多少", "床前明月光") });
                // The list pattern matches only a non-empty list whose first block is not null;
                // otherwise the pick is skipped and the later steps still run.
                if (popup?.Answer?.Blocks is [{ } block, ..]) block.SetupAnswer(1);
                // The explanation and the verdict below both carry id 103, the id of the question
                // the popup was opened with; change them together.
                popup?.OnNotifyAnswer([new RoomProto.ResMessage { Proto = (int)RoomProto.ProtoEnum.NotifyAnswerExplain,
                    NotifyAnswerExplain = new RoomProto.NotifyAnswerExplain { QuestionId = 103, Text = "这首诗是孟浩然的《春晓》：春眠不觉晓，处处闻啼鸟。" } }]);
                popup?.ShowVerdicts([new RoomProto.Answer { QuestionId = 103, answer = 2, Correct = false }]);
                return popup;
            }
            case nameof(ParentalAnswerUI):
                return views.OpenUI<ParentalAnswerUI>(new List<RoomProto.Question> { Room(0, "“一日之计在于晨”的下一句是？", "一年之计在于春", "一生之计在于勤",
                    "一家之计在于和", "一月之计在于初") }, 1);
            case Widgets:
                ShowWidgets(views);
                // The widgets are no BaseUI, so null is returned here even when they were drawn,
                // just as for an unknown name.
                return null;
            default:
                return null;
        }
    }

    /// <summary>The player panels and the cards, side by side on a sheet of their own (they are not views).</summary>
    private static void ShowWidgets(UIManager views)
    {
        // Needs the tagged entry point already in the world; without it, or without a host,
        // nothing is drawn.
        if (views.Host is not { } host || host.World.FindWithTag(UIManager.EntryPointTag) is not { } entry) return;
        var sheet = new GameObject(Widgets, entry);
        sheet.Transform.Stretch();
        GameObject? Place(string template, float x, float y, float scale = 1f)
        {
            // A template that does not load yields null, and the callers' null-conditional chains
            // then leave out that one widget.
            if (ResourceManager.Instance?.LoadAsset<Template>("prefab/pre_ui/component/" + template) is not { } t) return null;
            var item = host.Templates.Instantiate(t, sheet);
            item.Transform.AnchoredPosition = new Vector2(x, y);
            item.Transform.LocalScale = new Vector2(scale);
            return item;
        }
        // One instance is shared by both player panels, so a change to it reaches both.
        var player = new PlayerInfoData { nickname = "小明", avatar = "", rank = 4, rankCount = 2, rankTotalCount = 5, mengbaoIds = [1, 3] };
        if (Place("PlayerInfoDraft", -480, 120, 0.8f)?.GetComponent<PlayerInfoDraftController>() is { } left)
        {
            (left.Data, left.Head, left.PlayerType, left.BattleType, left.DisableMengbao) = (player, HeadController.HeadType.Cached, PlayerType.Left, BattleType.Battle, true);
            left.Setup();
            // Comes after Setup, so the default picture replaces whatever sprite Setup itself put
            // there.
            ShowDefaultHead(left.HeadController);
            left.Set(10, 4, 1);
            left.Select();
        }
        if (Place("PlayerInfoDraft2", -120, 120, 0.8f)?.GetComponent<PlayerInfoDraftController2>() is { } race)
        {
            (race.Data, race.Head, race.PlayerType, race.BattleType, race.DisableMengbao) = (player, HeadController.HeadType.Cached, PlayerType.Right, BattleType.Battle, true);
            race.Setup();
            ShowDefaultHead(race.HeadController);
            race.SetAllTimes("10", "6");
            race.SetScore(120);
        }
        // Shared by the battle card and the first grade item below.
        var bank = new BabyGradeData { id = 1, mengbaoId = 4, gradeName = "二年级", bookName = "数学", versionName = "人教版", questionCount = 25 };
        if (Place("ActorBaby2", 250, 120, 0.8f)?.GetComponent<ActorBabyController2>() is { } battleCard)
        {
            battleCard.mengbaoId = 4;
            battleCard.Setup();
            battleCard.CurrentGradeData = bank;
            battleCard.SetupGrade();
            battleCard.Mark?.SetActive(true);
        }
        if (Place("ActorBaby", 520, 120, 0.7f) is { } captureCard && captureCard.GetComponent<ActorBabyController>() is { } capture)
        {
            capture.Toggle!.IsOn = true;
            // Actor and title are read at the same index, 5, from their two lists; keep the
            // indexes equal.
            if (capture.Actor != null) capture.Actor.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(DynamicResourceDefs.BabyAssetLeftList[5]);
            if (capture.Title != null) capture.Title.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(DynamicResourceDefs.ActorBabyTitleList[5]);
        }
        // Places two items at x = -300 and x = 260; the first shows the shared bank with its mark
        // on, the second another bank with its mark off.
        for (var i = 0; i < 2; i++)
            if (Place("CaptureGradeItem", -300 + i * 560, -250)?.GetComponent<CaptureGradeItemController>() is { } item)
            {
                item.Data = i == 0 ? bank : new BabyGradeData { gradeName = "三年级", bookName = "语文", versionName = "部编版", questionCount = 30 };
                item.Setup();
                item.Mark?.SetActive(i == 0);
            }
    }

    // Without a server there is no avatar to show: the heads take the bundles' default picture.
    private static void ShowDefaultHead(HeadController? head)
    {
        if (head?.Icon != null) head.Icon.Sprite = ResourceManager.Instance?.LoadAsset<Sprite>(BundleDefs.ASSET_IMAGE_DECORATION_HEAD);
    }

    private static HallProto.Question Hall(int id, int pet, string title) => new() { QuestionId = id, MengbaoId = pet, Level = 1, Title = title };

    private static RoomProto.Question Room(int id, string title, string a, string b, string c, string d, int? answer = null)
    {
        // Integer division takes the pet from the id: 602 gives 6, 103 gives 1, and the parental
        // question's 0 gives 0.
        var q = new RoomProto.Question { QuestionId = id, MengbaoId = id / 100, Level = 1, Title = title };
        q.Options.AddRange([a, b, c, d]);
        // Answer is assigned only when the caller supplies one, so the other samples leave it
        // unset.
        if (answer is { } right) q.Answer = right;
        return q;
    }
}
