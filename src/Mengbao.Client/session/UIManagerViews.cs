/*
 * Passes each request to the view manager that is current at the time of the call, and holds no
 * state of its own. Without a manager the calls do nothing and CanOpen answers false.
 */
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using static Mengbao.Client.UI.Modals.CommonModal;

namespace Mengbao.Client.Session;

/// <summary>The prompts and views of the session store and the error handling, through the placed view manager.</summary>
public sealed class UIManagerViews : IViewOpener
{
    public void Open<T>(params object?[] args) where T : BaseUI, new() => UIManager.Instance?.OpenUI<T>(args);

    public void CloseAll() => UIManager.Instance?.CloseAll();

    public bool CanOpen<T>() where T : BaseUI, new() => UIManager.Instance?.CanOpen<T>() == true;

    public void SwitchTo<T>(params object?[] args) where T : BaseUI, new() => UIManager.Instance?.SwitchTo<T>(args);

    public void ShowSingleText(string message) => UIManager.Instance?.OpenUI<SingleTextModal>()?.Show(message);

    /// <summary>
    /// withCancel picks both the buttons and the title: true asks a question with two buttons,
    /// false shows a notice with Okay alone. If the modal does not open, the whole chain is skipped
    /// and onConfirm is not called.
    /// </summary>
    public void ShowConfirm(string message, bool withCancel, Action<bool>? onConfirm) =>
        UIManager.Instance?.OpenUI<CommonModal>()?.Show(message, withCancel ? ButtonStyle.OkayCancel : ButtonStyle.Okay,
            CloseType.Manually, PositionType.Center, Callback(onConfirm), InfoType.Success)
            .Titled(withCancel ? ModalDefs.QuestionTitle : ModalDefs.NoticeTitle);

    public void ShowInvitation(HallProto.RoomInfo room, string title, Action<bool> onConfirm) =>
        UIManager.Instance?.OpenUI<InviteConfirmModal>(room, title)?.Show("", ButtonStyle.OkayCancel,
            CloseType.Manually, PositionType.Center, Callback(onConfirm), InfoType.Success);

    /// <summary>
    /// Reduces the pressed button to a bool: Okay gives true, any other button false. A null action
    /// stays null instead of being wrapped, since the wrapper would call it.
    /// </summary>
    private static Confirm? Callback(Action<bool>? onConfirm) =>
        onConfirm == null ? null : (button, _) => onConfirm(button == ButtonType.Okay);
}
