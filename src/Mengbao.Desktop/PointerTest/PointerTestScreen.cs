using Mengbao.Desktop.Gallery;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using static Mengbao.Desktop.Gallery.GalleryPalette;

namespace Mengbao.Desktop.PointerTest;

/// <summary>
/// The input event test (--pointer-test): targets to press, drag, scroll and type into, and a live list of
/// every pointer and key event the engine's event system delivers, with the path of the hit object. Each
/// event is also written to <c>echo</c>, so a user can copy what their machine produced. Built into a host's
/// world with the gallery's look; runs in the window and headless under tests alike. Main thread only.
/// </summary>
public sealed class PointerTestScreen
{
    public const string RootName = "PointerTest";

    private PointerTestScreen(InputEventLog log, GameObject root)
    {
        Log = log;
        Root = root;
    }

    public InputEventLog Log { get; }

    public GameObject Root { get; }

    public static PointerTestScreen Build(EngineHost host, TextWriter? echo)
    {
        var kit = new GalleryKit(new GalleryArt(host.Textures));
        var (entry, root) = kit.Screen(RootName);

        kit.Label(root, "Title", "输入事件测试", 40, 20, 600, 60, 40, color: Ink);
        kit.Label(root, "Hint", "点击、拖动、滚动或打字：每个事件都列在右边，也写到标准输出。关闭窗口即可退出。", 40, 78, 1260, 30, 20, color: SoftInk);

        var logCard = kit.Card(root, "LogCard", "事件（最新的在上面）", 680, 120, 624, 560);
        var lines = kit.Label(logCard, "Lines", "", 18, 52, 588, 496, 18, TextAnchor.UpperLeft);
        lines.RichText = false;
        var log = new InputEventLog(lines, echo, () => host.Clock.UnscaledTime);

        var pad = kit.Panel(root, "Pad", 40, 120, 610, 300, Meadow.WithAlpha(0.55f)).GameObject;
        kit.Label(pad, "Caption", "在这里点击、按住拖动、滚动滚轮", 0, 16, 610, 40, 26, TextAnchor.MiddleCenter);
        var star = GalleryKit.Child(pad, "Star", 255, 120, 100, 100).AddComponent<Image>();
        star.Sprite = kit.Art.Star;
        star.Color = Sun;
        pad.AddComponent<PointerProbe>().Log = log;

        var button = kit.Button(root, "TestButton", "按一下", 40, 446, 280, 96, DeepSky);
        button.GameObject.AddComponent<PointerProbe>().Log = log;
        button.OnClick.AddListener(() => log.Add("button", "TestButton pressed (its own click handler ran)"));

        var field = kit.Field(root, "TestField", "点这里打字", 340, 466, 310, Engine.UI.InputContentType.Standard);
        field.GameObject.AddComponent<PointerProbe>().Log = log;

        var clear = kit.Button(root, "ClearButton", "清空列表", 40, 580, 280, 80, Coral);
        clear.OnClick.AddListener(log.Clear);

        var status = kit.Label(root, "Status", "", 40, 700, 1260, 36, 20, color: Ink);
        root.AddComponent<PointerStatus>().Line = status;
        root.AddComponent<KeyProbe>().Log = log;

        host.World.AddRoot(entry);
        return new PointerTestScreen(log, root);
    }
}
