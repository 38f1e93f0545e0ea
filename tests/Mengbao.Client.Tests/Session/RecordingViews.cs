/*
 * Implements the view opener without building any view, so tests can assert on what the session
 * store asked for. Each action adds a prefixed string to Calls in order, while Opened keeps the
 * arguments of opened and switched views for closer checks. A shown prompt leaves its callback in
 * PendingConfirm until Answer takes it.
 */
using Mengbao.Client.Session;
using Mengbao.Client.UI;

namespace Mengbao.Client.Tests.Session;

/// <summary>Stands in for the view manager: records every call and keeps the last confirmation callback.</summary>
internal sealed class RecordingViews : IViewOpener
{
    public List<string> Calls { get; } = [];

    public List<(string View, object?[] Args)> Opened { get; } = [];

    public HallProto.RoomInfo? InvitationRoom { get; private set; }

    public Action<bool>? PendingConfirm { get; private set; }

    public void Open<T>(params object?[] args) where T : BaseUI, new()
    {
        Calls.Add("open:" + typeof(T).Name);
        Opened.Add((typeof(T).Name, args));
    }

    public void CloseAll() => Calls.Add("closeAll");

    /// <summary>The views <see cref="CanOpen{T}"/> says cannot be made.</summary>
    public HashSet<string> Missing { get; } = [];

    /// <summary>
    /// Compares by bare type name, so Missing must hold names such as "MainSearchViewUI". The
    /// question itself is not recorded in Calls.
    /// </summary>
    public bool CanOpen<T>() where T : BaseUI, new() => !Missing.Contains(typeof(T).Name);

    public void SwitchTo<T>(params object?[] args) where T : BaseUI, new()
    {
        Calls.Add("switch:" + typeof(T).Name);
        Opened.Add((typeof(T).Name, args));
    }

    public void ShowSingleText(string message) => Calls.Add("text:" + message);

    public void ShowConfirm(string message, bool withCancel, Action<bool>? onConfirm)
    {
        // The prefix counts the buttons: "confirm2:" has a cancel button and "confirm1:" has not.
        Calls.Add((withCancel ? "confirm2:" : "confirm1:") + message);
        PendingConfirm = onConfirm;
    }

    public void ShowInvitation(HallProto.RoomInfo room, string title, Action<bool> onConfirm)
    {
        Calls.Add("invitation:" + title);
        InvitationRoom = room;
        PendingConfirm = onConfirm;
    }

    /// <summary>Presses Okay (true) or Cancel (false) on the last confirmation shown.</summary>
    public void Answer(bool okay)
    {
        var confirm = PendingConfirm ?? throw new InvalidOperationException("No confirmation is shown");
        // Cleared before the callback runs, so a prompt the callback shows is kept and a second
        // Answer without a new prompt throws.
        PendingConfirm = null;
        confirm(okay);
    }
}
