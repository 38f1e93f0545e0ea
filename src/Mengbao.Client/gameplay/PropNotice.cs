using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Gameplay;

/// <summary>Tells a child in a toast why a tapped prop cannot be used now. Main thread only.</summary>
internal static class PropNotice
{
    public const string NotNow = "现在还不能用道具哦";
    public const string NoneLeft = "这个道具用完啦，可以去商店买";
    public const string QuestionPhase = "这个道具要在出题的时候用";
    public const string AnswerPhase = "这个道具要在答题的时候用";

    public static string Reason(PropData prop, bool enabled, int phaseType) =>
        !enabled ? NotNow
        : prop.count <= 0 ? NoneLeft
        : prop.type != phaseType ? (prop.type == BattleQuestionPopup.QuestionPropType ? QuestionPhase : AnswerPhase)
        : NotNow;

    public static void Show(PropData prop, bool enabled, int phaseType) =>
        UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(Reason(prop, enabled, phaseType));
}
