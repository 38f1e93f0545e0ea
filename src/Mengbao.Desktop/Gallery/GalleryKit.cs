using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;
using static Mengbao.Desktop.Gallery.GalleryPalette;

namespace Mengbao.Desktop.Gallery;

/// <summary>
/// Small builders for the gallery's objects. Positions are given from the parent's top-left corner with
/// y going down, which reads like a page layout; sizes in canvas units.
/// </summary>
public sealed class GalleryKit(GalleryArt art)
{
    public GalleryArt Art { get; } = art;

    /// <summary>
    /// A full screen: the UI entry point (where automation paths start) holding a root named
    /// <paramref name="rootName"/> on the sky. Add the entry point to the world once the screen is built.
    /// </summary>
    public (GameObject Entry, GameObject Root) Screen(string rootName)
    {
        var entry = new GameObject(Engine.Automation.ControlPath.EntryPointName);
        entry.Transform.Stretch();
        var root = new GameObject(rootName, entry);
        root.Transform.Stretch();
        var sky = root.AddComponent<Image>();
        sky.Sprite = Art.Sky;
        sky.RaycastTarget = false;
        return (entry, root);
    }

    public static GameObject Child(GameObject parent, string name, float x, float y, float w, float h)
    {
        var o = new GameObject(name, parent);
        Place(o, x, y, w, h);
        return o;
    }

    public static void Place(GameObject o, float x, float y, float w, float h)
    {
        var t = o.Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(w, h);
        t.AnchoredPosition = new Vector2(x + w * 0.5f, -(y + h * 0.5f));
    }

    public Image Panel(GameObject parent, string name, float x, float y, float w, float h, Color color)
    {
        var o = Child(parent, name, x, y, w, h);
        var image = o.AddComponent<Image>();
        image.Sprite = Art.Panel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    public Text Label(GameObject parent, string name, string value, float x, float y, float w, float h, float size = 26,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var o = Child(parent, name, x, y, w, h);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color ?? Ink;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A card: a white rounded panel with a title at its top.</summary>
    public GameObject Card(GameObject parent, string name, string title, float x, float y, float w, float h)
    {
        var card = Panel(parent, name, x, y, w, h, CardColor).GameObject;
        Label(card, "Title", title, 18, 8, w - 36, 36, 24, color: DeepSky);
        return card;
    }

    public Button Button(GameObject parent, string name, string caption, float x, float y, float w, float h, Color color)
    {
        var image = Panel(parent, name, x, y, w, h, color);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Transition.ColorTint;
        button.Colors = Tints;
        Label(image.GameObject, "Label", caption, 0, 0, w, h, 26, TextAnchor.MiddleCenter, Color.White);
        return button;
    }

    /// <summary>A check box with a caption; the check mark shows while on.</summary>
    public Toggle CheckBox(GameObject parent, string name, string caption, float x, float y, float w, bool on)
    {
        var row = Child(parent, name, x, y, w, 48);
        var hit = row.AddComponent<Image>();
        hit.Sprite = Art.White;
        hit.Color = Color.Clear;
        var box = Panel(row, "Box", 0, 2, 44, 44, Sky);
        var mark = new GameObject("Check", box.GameObject).AddComponent<Image>();
        Place(mark.GameObject, 4, 4, 36, 36);
        mark.Sprite = Art.Check;
        mark.Color = Color.White;
        Label(row, "Label", caption, 56, 0, w - 56, 48, 24);
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Colors = Tints;
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>A pill-shaped choice of an exclusive group: filled while on, outlined while off.</summary>
    public Toggle Pill(GameObject parent, string name, string caption, float x, float y, float w, float h, ToggleGroup group, Color color)
    {
        var back = Child(parent, name, x, y, w, h);
        var outline = back.AddComponent<Image>();
        outline.Sprite = Art.Outline;
        outline.Type = ImageType.Sliced;
        outline.Color = color;
        var fill = new GameObject("Fill", back).AddComponent<Image>();
        fill.GameObject.Transform.Stretch();
        fill.Sprite = Art.Panel;
        fill.Type = ImageType.Sliced;
        fill.Color = color;
        fill.RaycastTarget = false;
        Label(back, "Label", caption, 0, 0, w, h, 24, TextAnchor.MiddleCenter, Ink);
        var toggle = back.AddComponent<Toggle>();
        toggle.TargetGraphic = outline;
        toggle.Colors = Tints;
        toggle.Graphic = fill;
        toggle.Group = group;
        return toggle;
    }

    public InputField Field(GameObject parent, string name, string placeholder, float x, float y, float w, InputContentType type)
    {
        var back = Panel(parent, name, x, y, w, 56, Mist);
        var text = Label(back.GameObject, "Text", "", 18, 0, w - 36, 56, 26);
        text.RichText = false;
        var hint = Label(back.GameObject, "Placeholder", placeholder, 18, 0, w - 36, 56, 24, color: SoftInk.WithAlpha(0.7f));
        var field = back.GameObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        field.Colors = Tints;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = type;
        field.CaretColor = DeepSky;
        return field;
    }

    /// <summary>Tints over a graphic's own colour: brighter on hover, darker when pressed, pale when disabled.</summary>
    public static ColorBlock Tints { get; } = new(
        Normal: Color.White,
        Highlighted: new Color(1.06f, 1.06f, 1.06f),
        Pressed: new Color(0.82f, 0.82f, 0.86f),
        Selected: Color.White,
        Disabled: new Color(0.78f, 0.8f, 0.84f, 0.6f));
}
