using System.Numerics;
using Mengbao.Client.Core;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.Hosting;

/// <summary>
/// The screen shown instead of the game when "Config" is missing or unusable: what is wrong, which file
/// it is (the --config file when one replaced the packaged one), and that closing the window quits.
/// </summary>
public static class ConfigErrorScreen
{
    public const string Title = "萌宝 cannot start";

    public static GameObject Show(EngineHost host, ConfigException error, FileInfo? replacement)
    {
        host.World.DestroySceneRoots();
        var location = replacement?.FullName ?? error.Location;
        var root = new GameObject("ConfigError");
        root.Transform.Stretch();
        root.AddComponent<Image>().Color = Color.FromHex("#BFE7FF");
        AddText(root, "Title", Title, 60, new Vector2(0, 200), 100);
        AddText(root, "Problem", "The configuration file cannot be used: " + error.Problem + ".", 30, new Vector2(0, 40), 180);
        AddText(root, "Location", "File: " + location, 26, new Vector2(0, -110), 100);
        AddText(root, "Quit", "Close this window to quit.", 26, new Vector2(0, -230), 60);
        return host.World.AddRoot(root);
    }

    private static void AddText(GameObject parent, string name, string value, float size, Vector2 position, float height)
    {
        var o = new GameObject(name, parent);
        o.Transform.SizeDelta = new Vector2(1200, height);
        o.Transform.AnchoredPosition = position;
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.RichText = false;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Color = Color.FromHex("#2B4A6F");
    }
}
