using Mengbao.Client.Core;
using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Session;

/// <summary>
/// On a rich-text label: a click on one of its links opens the link's id in the system browser (which
/// refuses addresses that are not web or mail links); a click beside the links does nothing. Main thread only.
/// </summary>
public class LinkOpener : Component, IPointerClickHandler
{
    public bool OnPointerClick(PointerEventData e)
    {
        var link = GetComponent<Text>()?.FindLinkAt(e.Position);
        if (link == null) return false;
        if (Host is { } host && !host.Services.Urls.OpenUrl(link))
            Log.Warning("LinkOpener: the link {0} was not opened", link);
        return true;
    }
}
