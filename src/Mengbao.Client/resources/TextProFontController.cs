using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Resources;

/// <summary>
/// An authoring helper: its two commands put <see cref="FontAsset"/> on the text element of the same
/// object or take it off again. Run from tools, never by the game. Main thread only.
/// </summary>
public class TextProFontController : Component
{
    public FontFace FontAsset = FontFace.Regular;

    /// <summary>Gives the text element of this object the face <see cref="FontAsset"/>.</summary>
    public void SetFontAsset()
    {
        if (GetComponent<Text>() is { } text) text.Face = FontAsset;
    }

    /// <summary>Returns the text element of this object to the default face.</summary>
    public void ClearFontAsset()
    {
        if (GetComponent<Text>() is { } text) text.Face = default;
    }
}
