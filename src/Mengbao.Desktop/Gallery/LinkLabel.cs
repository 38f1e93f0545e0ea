using Mengbao.Engine.Input;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.Gallery;

/// <summary>Reports clicks on the links of the text on the same object.</summary>
public sealed class LinkLabel : Component, IPointerClickHandler
{
    /// <summary>Runs with the link id under the pointer.</summary>
    public Action<string>? Clicked { get; set; }

    public bool OnPointerClick(PointerEventData e)
    {
        var link = GameObject.GetComponent<Text>()?.FindLinkAt(e.Position);
        if (link == null) return false;
        Clicked?.Invoke(link);
        return true;
    }
}
