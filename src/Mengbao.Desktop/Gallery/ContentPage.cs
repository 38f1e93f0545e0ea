/*
 * Builds one 1334 by 650 page of sample pictures, texts and layouts as a tree of game objects
 * under a given parent. The constructor does the building, one method per column, and each method
 * fills a card through the shared kit, so the whole tree exists when the constructor returns. Two
 * objects are kept as properties because later code needs them: the text that a link click
 * rewrites, and the masked star. Nothing moves until StartTweens is called, which sets that star
 * sliding and turning without end.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;
using static Mengbao.Desktop.Gallery.GalleryPalette;

namespace Mengbao.Desktop.Gallery;

/// <summary>
/// The gallery's second page: images (simple, stretched, tinted, nine-sliced), text (sizes, alignment,
/// wrapping, outline, shadow, rich text with colours, inline sprites and a link, Chinese), layout groups
/// (horizontal, vertical, grid) and a mask.
/// </summary>
public sealed class ContentPage
{
    /// <summary>
    /// Used twice in the text column: as the start of the wrapping sample and alone as the centred
    /// line at the bottom. A change of length affects how both wrap.
    /// </summary>
    public const string Greeting = "你好，小朋友！欢迎来到萌宝的世界。";

    private readonly GalleryKit kit;

    /// <summary>
    /// The kit is stored first because the three builders read it. The columns are 420 wide with
    /// gaps of 17 and margins of 20: 20 + 420 + 17 + 420 + 17 + 420 + 20 = 1334.
    /// </summary>
    public ContentPage(GalleryKit kit, GameObject parent)
    {
        this.kit = kit;
        Root = GalleryKit.Child(parent, "ContentPage", 0, 0, 1334, 650);
        BuildImages(GalleryKit.Child(Root, "Column1", 20, 0, 420, 650));
        BuildText(GalleryKit.Child(Root, "Column2", 457, 0, 420, 650));
        BuildLayouts(GalleryKit.Child(Root, "Column3", 894, 0, 420, 650));
    }

    public GameObject Root { get; }

    /// <summary>
    /// Null only until BuildText assigns it during construction.
    /// </summary>
    public Text LinkResult { get; private set; } = null!;

    public Image Masked { get; private set; } = null!;

    /// <summary>
    /// The end point is worked out from the star's position at the time of the call. A second call
    /// while the star is moving would therefore aim 200 units beyond wherever it then was, so call
    /// it once.
    /// </summary>
    public void StartTweens()
    {
        Masked.RectTransform.MoveTo(Masked.RectTransform.AnchoredPosition + new Vector2(200, 0), 2f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // A whole turn ends at the angle it started from, so the restart of the loop shows no
        // jump.
        Masked.RectTransform.RotateTo(360f, 4f).SetLoops(-1);
    }

    private void BuildImages(GameObject column)
    {
        var card = kit.Card(column, "ImagesCard", "图片 Images", 0, 0, 420, 650);
        kit.Label(card, "SimpleLabel", "原大小 / 拉伸", 20, 50, 380, 30, 20, color: SoftInk);
        var natural = Picture(card, "NaturalStar", kit.Art.Star, 20, 86, 96, 96, Sun);
        // Replaces the size passed above with the sprite's own, in contrast to the next star,
        // which the same picture fills at 160 by 70.
        natural.SetNativeSize();
        Picture(card, "StretchedStar", kit.Art.Star, 136, 100, 160, 70, Sun);
        kit.Label(card, "TintLabel", "着色", 20, 196, 380, 30, 20, color: SoftInk);
        Color[] tints = [Sky, Meadow, Coral, Lilac, Sun];
        // The step of 76 leaves gaps of 12 between the 64-wide dots; the fifth starts at 324 and
        // ends at 388, inside the 420-wide card. The dot picture is white, so the colour shows
        // unchanged.
        for (var i = 0; i < tints.Length; i++) Picture(card, $"Tint{i + 1}", kit.Art.Dot, 20 + i * 76, 232, 64, 64, tints[i]);
        kit.Label(card, "SlicedLabel", "九宫格 (同一张图)", 20, 312, 380, 30, 20, color: SoftInk);
        // These four panels share one 64-pixel sprite. Its corner radius of 22 fits inside its
        // slice border of 24, so only the straight parts stretch and the corners keep their shape.
        kit.Panel(card, "SlicedSmall", 20, 350, 80, 80, Sky);
        kit.Panel(card, "SlicedWide", 116, 350, 284, 80, Meadow);
        kit.Panel(card, "SlicedTall", 20, 446, 80, 184, Coral);
        var big = kit.Panel(card, "SlicedBig", 116, 446, 284, 184, Mist);
        kit.Label(big.GameObject, "Caption", "圆角不变形", 0, 0, 284, 184, 28, TextAnchor.MiddleCenter, DeepSky);
    }

    private void BuildText(GameObject column)
    {
        var card = kit.Card(column, "TextCard", "文字 Text", 0, 0, 420, 650);
        // The boxes differ in height and top so that their middles nearly agree (68, 66 and 65),
        // which puts the three sizes on about one line.
        kit.Label(card, "Size18", "小字 18", 20, 48, 120, 40, 18);
        kit.Label(card, "Size28", "中字 28", 130, 44, 130, 44, 28);
        kit.Label(card, "Size40", "大字 40", 262, 38, 150, 54, 40);

        var box = kit.Panel(card, "AlignBox", 20, 98, 380, 120, Mist).GameObject;
        kit.Label(box, "Left", "靠左", 12, 6, 356, 34, 22, TextAnchor.MiddleLeft);
        kit.Label(box, "Center", "居中", 12, 43, 356, 34, 22, TextAnchor.MiddleCenter);
        kit.Label(box, "Right", "靠右", 12, 80, 356, 34, 22, TextAnchor.MiddleRight);

        var wrap = kit.Label(card, "Wrapped", Greeting + "这段字会自动换行，标点不会跑到行首。", 20, 228, 380, 104, 22, TextAnchor.UpperLeft);
        wrap.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var outline = kit.Label(card, "Outlined", "描边文字", 20, 336, 180, 56, 34, TextAnchor.MiddleLeft, Color.White);
        outline.OutlineColor = DeepSky;
        outline.OutlineWidth = 2.5f;
        var shadow = kit.Label(card, "Shadowed", "阴影文字", 210, 336, 190, 56, 34, TextAnchor.MiddleLeft, Sun);
        shadow.ShadowColor = Ink.WithAlpha(0.45f);
        // Canvas y grows upwards here, unlike the y passed to the kit, so -3 drops the shadow
        // below the text.
        shadow.ShadowOffset = new Vector2(3, -3);

        var rich = kit.Label(card, "RichText",
            "<color=#FF6B6B>红色</color>、<color=#3DAA4A>绿色</color>和<color=#2F8FD8>蓝色</color> <sprite=0><sprite=1> 答对 <sprite=2>",
            20, 400, 380, 60, 26);
        // The order must match the sprite tags in the string above: 0 is the star, 1 the heart, 2
        // the check.
        rich.Sprites = [kit.Art.InlineStar, kit.Art.InlineHeart, kit.Art.InlineCheck];
        var link = kit.Label(card, "LinkText", "点这里看<link=rules><color=#2F8FD8>游戏规则</color></link>吧", 20, 466, 380, 50, 26);
        // The kit's Label turns raycasts off, so without this the text would get no clicks and the
        // link would be dead.
        link.RaycastTarget = true;
        LinkResult = kit.Label(card, "LinkResult", "", 20, 516, 380, 36, 20, color: SoftInk);
        // The handler looks up LinkResult when it runs, not when it is attached.
        link.GameObject.AddComponent<LinkLabel>().Clicked = id => LinkResult.Value = $"点了链接：{id}";
        kit.Label(card, "Greeting", Greeting, 20, 560, 380, 70, 22, TextAnchor.MiddleCenter, DeepSky).HorizontalOverflow =
            HorizontalWrapMode.Wrap;
    }

    private void BuildLayouts(GameObject column)
    {
        var card = kit.Card(column, "LayoutsCard", "布局与遮罩 Layouts", 0, 0, 420, 650);
        kit.Label(card, "RowLabel", "横排", 20, 46, 380, 28, 20, color: SoftInk);
        var row = GalleryKit.Child(card, "Row", 20, 78, 380, 56);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        // The group sets the chips' sizes, so the 60 by 56 passed below is only a starting size.
        // Four gaps of 10 leave 340 of the 380 units, or 68 for each chip when shared equally.
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = true;
        Color[] colours = [Sky, Meadow, Sun, Coral, Lilac];
        for (var i = 0; i < colours.Length; i++)
        {
            var chip = kit.Panel(row, $"Chip{i + 1}", 0, 0, 60, 56, colours[i]);
            // Stretching replaces the fixed 60 by 56 placement, so the number stays centred when
            // the layout group resizes its chip.
            kit.Label(chip.GameObject, "N", (i + 1).ToString(), 0, 0, 60, 56, 24, TextAnchor.MiddleCenter, Color.White)
                .GameObject.Transform.Stretch();
        }

        kit.Label(card, "ColumnLabel", "竖排", 20, 144, 170, 28, 20, color: SoftInk);
        var stack = GalleryKit.Child(card, "Stack", 20, 176, 170, 190);
        var v = stack.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 8;
        v.ChildControlWidth = v.ChildControlHeight = true;
        v.ChildForceExpandWidth = v.ChildForceExpandHeight = true;
        // Four bars of 40 and three gaps of 8 need 184 of the 190 units. The index reads the
        // colour array of the row above, which must keep at least four entries.
        for (var i = 0; i < 4; i++) kit.Panel(stack, $"Bar{i + 1}", 0, 0, 170, 40, colours[i]).GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;

        kit.Label(card, "GridLabel", "网格", 210, 144, 190, 28, 20, color: SoftInk);
        var grid = GalleryKit.Child(card, "Grid", 210, 176, 190, 190).AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(56, 56);
        // Three cells of 56 and two gaps of 11 make exactly 190, the width and height of the grid
        // object.
        grid.Spacing = new Vector2(11, 11);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        for (var i = 0; i < 9; i++) Picture(grid.GameObject, $"Cell{i + 1}", kit.Art.Dot, 0, 0, 56, 56, colours[i % colours.Length]);

        kit.Label(card, "MaskLabel", "遮罩：星星只在框里出现", 20, 380, 380, 28, 20, color: SoftInk);
        var window = kit.Panel(card, "MaskWindow", 20, 414, 380, 216, Mist).GameObject;
        window.AddComponent<Mask>();
        // Starts 40 units beyond the window's left edge, so the mask cuts part of it off. The
        // 200-unit slide in StartTweens brings it to 160..300, wholly inside the 380-wide window.
        Masked = Picture(window, "MaskedStar", kit.Art.Star, -40, 38, 140, 140, Sun);
    }

    /// <summary>
    /// Raycasts are turned off, so these pictures never take a click meant for something behind
    /// them.
    /// </summary>
    private static Image Picture(GameObject parent, string name, Sprite sprite, float x, float y, float w, float h, Color color)
    {
        var image = GalleryKit.Child(parent, name, x, y, w, h).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
