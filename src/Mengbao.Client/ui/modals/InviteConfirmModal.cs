using Mengbao.Client.Gameplay;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Modals;

/// <summary>
/// A battle invitation: the card of the room it invites to (inviter, settings, banks) and a title; the caller then calls
/// <see cref="CommonModal.Show"/> with OK and Cancel. Opened with [room information record, title].
/// </summary>
[Bind]
public class InviteConfirmModal : CommonModal
{
    public Text? Title;

    /// <summary>The embedded invitation card, filled from argument 0.</summary>
    public RoomItemController? RoomItem;

    /// <summary>The room record of the invitation (argument 0), for the embedded room item.</summary>
    public object? Room { get; private set; }

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        Room = args.Length > 0 ? args[0] : null;
        if (RoomItem != null && Room is HallProto.RoomInfo room)
        {
            RoomItem.Data = room;
            RoomItem.Setup();
        }
        if (Title != null) Title.Value = args.Length > 1 && args[1] is string title ? title : "";
    }
}
