/*
 * Builds a full-size coloured background with two centred lines of text and adds it to the host's
 * world as a new root. Roots already there are left in place, so clearing them is up to the
 * caller.
 */
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.Hosting;

/// <summary>A plain screen with a title and a message, for when there is nothing else to show.</summary>
public static class NoticeScene
{
    public static GameObject Show(EngineHost host, string title, string message)
    {
        var root = new GameObject("Notice");
        root.Transform.Stretch();
        var back = root.AddComponent<Image>();
        back.Color = Color.FromHex("#BFE7FF");
        AddText(root, "Title", title, 64, 60);
        AddText(root, "Message", message, 28, -60);
        return host.World.AddRoot(root);
    }

    private static void AddText(GameObject parent, string name, string value, float size, float y)
    {
        var o = new GameObject(name, parent);
        // The box is twice the font size high, 128 for the title and 56 for the message; text
        // wraps at 1200 wide, so a long message can need more than that height.
        o.Transform.SizeDelta = new System.Numerics.Vector2(1200, size * 2f);
        o.Transform.AnchoredPosition = new System.Numerics.Vector2(0, y);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Color = Color.FromHex("#2B4A6F");
    }
}
