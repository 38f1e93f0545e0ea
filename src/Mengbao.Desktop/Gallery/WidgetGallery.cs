using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using static Mengbao.Desktop.Gallery.GalleryPalette;

namespace Mengbao.Desktop.Gallery;

/// <summary>
/// The widget gallery: every control of the toolkit on two pages, switched by the tabs at the top. Built
/// into a host's world, so it runs in the window (--gallery) and headless under tests with the same
/// object names. Main thread only.
/// </summary>
public sealed class WidgetGallery
{
    public const string RootName = "Gallery";

    /// <summary>The object automation paths start from.</summary>
    public const string EntryPointName = Engine.Automation.ControlPath.EntryPointName;

    private WidgetGallery(GameObject root, ControlsPage controls, ContentPage content, Text soundState)
    {
        Root = root;
        Controls = controls;
        Content = content;
        SoundState = soundState;
    }

    public GameObject Root { get; }

    public ControlsPage Controls { get; }

    public ContentPage Content { get; }

    public Text SoundState { get; }

    /// <summary>Builds the gallery as a root of <paramref name="host"/>'s world and starts its animations.</summary>
    public static WidgetGallery Build(EngineHost host, IAudioDevice audio)
    {
        var kit = new GalleryKit(new GalleryArt(host.Textures));
        var (entry, root) = kit.Screen(RootName);

        var header = GalleryKit.Child(root, "Header", 0, 0, 1334, 90);
        kit.Label(header, "Title", "萌宝组件展示", 28, 14, 360, 62, 40, color: Ink);
        var soundState = kit.Label(header, "SoundState", audio.IsAvailable ? "声音：可用" : "声音：不可用", 380, 14, 220, 62, 22,
            color: SoftInk);
        var tabs = GalleryKit.Child(header, "Tabs", 740, 18, 566, 58).AddComponent<ToggleGroup>();
        var controlsTab = kit.Pill(tabs.GameObject, "ControlsTab", "控件", 0, 0, 200, 58, tabs, Sky);
        var contentTab = kit.Pill(tabs.GameObject, "ContentTab", "图片和文字", 216, 0, 240, 58, tabs, Sky);
        var beep = kit.Button(tabs.GameObject, "BeepButton", "叮", 472, 0, 94, 58, Sun);

        var body = GalleryKit.Child(root, "Body", 0, 96, 1334, 650);
        var controls = new ControlsPage(kit, body);
        var content = new ContentPage(kit, body);
        host.World.AddRoot(entry);

        content.Root.SetActive(false);
        controlsTab.IsOn = true;
        controlsTab.OnValueChanged.AddListener(on => controls.Root.SetActive(on));
        contentTab.OnValueChanged.AddListener(on => content.Root.SetActive(on));
        var effect = audio.CreateEffectSource();
        effect.Clip = GallerySounds.Chime();
        beep.OnClick.AddListener(effect.Play);

        controls.StartTweens();
        content.StartTweens();
        return new WidgetGallery(root, controls, content, soundState);
    }
}
