using Mengbao.Client.UI;

namespace Mengbao.Client.Session;

/// <summary>
/// What the session store and the error handling ask of the view manager: open a view by its class
/// with a positional argument array, close every open view, switch to a view, and show the message box, the
/// self-closing notice and the battle invitation. <see cref="UIManagerViews"/> is the real one; tests
/// put a recording double in its place. Main thread only.
/// </summary>
public interface IViewOpener
{
    /// <summary>Opens (creating if needed) the view of class <typeparamref name="T"/> with <paramref name="args"/>.</summary>
    void Open<T>(params object?[] args) where T : BaseUI, new();

    /// <summary>Closes every shown view.</summary>
    void CloseAll();

    /// <summary>Whether the view of class <typeparamref name="T"/> can be made (the reason logged when not).</summary>
    bool CanOpen<T>() where T : BaseUI, new();

    /// <summary>
    /// Closes every shown view and opens <typeparamref name="T"/> in their place; a view that cannot be
    /// made leaves the shown views as they are (and the reason logged).
    /// </summary>
    void SwitchTo<T>(params object?[] args) where T : BaseUI, new();

    /// <summary>The self-closing notice (<c>SingleTextModal</c>) with <paramref name="message"/>.</summary>
    void ShowSingleText(string message);

    /// <summary>
    /// The message box (<c>CommonModal</c>), centred, kind success, closed only by its buttons: Okay alone,
    /// or Okay and Cancel when <paramref name="withCancel"/>. <paramref name="onConfirm"/> gets true for Okay.
    /// </summary>
    void ShowConfirm(string message, bool withCancel, Action<bool>? onConfirm);

    /// <summary>
    /// The battle invitation (<c>InviteConfirmModal</c>) opened with (<paramref name="room"/>,
    /// <paramref name="title"/>) and shown with an empty message, Okay and Cancel, centred, kind success,
    /// closed only by its buttons. <paramref name="onConfirm"/> gets true for Okay.
    /// </summary>
    void ShowInvitation(HallProto.RoomInfo room, string title, Action<bool> onConfirm);
}
