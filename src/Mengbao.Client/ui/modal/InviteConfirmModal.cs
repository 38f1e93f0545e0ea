using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Modals;

/// <summary>
/// A battle invitation: the room it invites to and a title; the caller then calls
/// <see cref="CommonModal.Show"/> with OK and Cancel. Opened with [room information record, title].
/// </summary>
[Bind]
public class InviteConfirmModal : CommonModal
{
    public Text? Title;

    /// <summary>The room record of the invitation (argument 0), for the embedded room item.</summary>
    public object? Room { get; private set; }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        Room = args.Length > 0 ? args[0] : null;
        if (Title != null) Title.Value = args.Length > 1 && args[1] is string title ? title : "";
    }
}
