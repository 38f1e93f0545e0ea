/*
 * Keeps one table of view classes and looks them up by simple class name. UIManager checks
 * Contains before it makes a view and uses Find in CloseAll to turn an object name back into a
 * class, while UiComponents registers a component for each entry.
 */
using Mengbao.Client.Gameplay;
using Mengbao.Client.Lobby;
using Mengbao.Client.Session;
using Mengbao.Client.UI.Modals;

namespace Mengbao.Client.UI;

/// <summary>The view classes that may be opened; a view not listed here is refused by <see cref="UIManager.OpenUI{T}"/>.</summary>
public static class UIAutoBind
{
    public static readonly IReadOnlyList<Type> List =
    [
        typeof(LoginViewUI),
        typeof(ParentalAnswerUI),
        typeof(UploadModal),
        typeof(MainViewUI),
        typeof(MainHomeLandViewUI),
        typeof(MainShopViewUI),
        typeof(MainSearchViewUI),
        typeof(MessageBoxModal),
        typeof(Top10Modal),
        typeof(MainChooseBabyViewUI),
        typeof(BattleViewUI),
        typeof(BattleQuestionPopup),
        typeof(BattleAnswerPopup),
        typeof(BattleInfoPopup),
        typeof(BattleOptionModal),
        typeof(MainCaptureViewUI),
        typeof(BattleView2UI),
        typeof(BattleAnswer2Popup),
        typeof(BattleInfo2Popup),
        typeof(MainRoomViewUI),
        typeof(CommonModal),
        typeof(SingleTextModal),
        typeof(SingleTextCenterModal),
        typeof(InputModal),
        typeof(HintTextModal),
        typeof(HintImageModal),
        typeof(CopyModal),
        typeof(GameRuleModal),
        typeof(VideoModal),
        typeof(InviteConfirmModal),
        typeof(ChooseGradeModal),
    ];

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below List. Two listed classes
    /// with the same simple name would make ToDictionary throw, and the whole class would then be
    /// unusable.
    /// </summary>
    private static readonly Dictionary<string, Type> ByName = List.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// Comparing the type as well refuses an unlisted class that merely shares a listed one's name.
    /// </summary>
    public static bool Contains(Type type) => ByName.TryGetValue(type.Name, out var t) && t == type;

    /// <summary>The listed class called <paramref name="name"/>, or null.</summary>
    public static Type? Find(string name) => ByName.GetValueOrDefault(name);
}
