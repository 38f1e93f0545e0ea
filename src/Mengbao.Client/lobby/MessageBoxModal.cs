using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.UI;
using Mengbao.Client.UI.Modals;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.Lobby;

/// <summary>
/// The player's message box: every showing asks the server for the messages (marking them read there)
/// and lists them with date, text and unread mark; closing empties the list. Main thread only.
/// </summary>
[Bind]
public class MessageBoxModal : CommonModal
{
    public MessageBoxController? MessageBoxController;

    public override void OnShowView(object?[] args)
    {
        base.OnShowView(args);
        Listen(EventDef.HttpMessageBox, OnMessageBox);
        HttpManager.Instance.Request(ApiType.MessageBox, true, 0);
    }

    public bool OnMessageBox(object?[] args)
    {
        if (args.Length == 0 || args[0] is not MessageBoxResponse reply || MessageBoxController == null) return false;
        MessageBoxController.Data = reply.data;
        MessageBoxController.Setup();
        return false;
    }

    public override void OnCloseView()
    {
        base.OnCloseView();
        MessageBoxController?.Cleanup();
    }
}
