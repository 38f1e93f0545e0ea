/*
 * Builds a page of working controls in three columns and wires each one to a visible result. The
 * constructor creates the whole tree through the shared kit; listeners attached on the way then
 * rewrite labels when a button, toggle or field changes. Properties expose the labels, pictures
 * and scroll list that the handlers and tweens use. StartTweens comes afterwards, since it takes
 * the tween runner from the world the page has joined, and it runs the pulse, the colour cycle and
 * the travelling dot. The shake runs only on a button press, and the list can also be moved a page
 * at a time.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;
using static Mengbao.Desktop.Gallery.GalleryPalette;

namespace Mengbao.Desktop.Gallery;

/// <summary>
/// The gallery's first page: buttons (one disabled), check boxes and an exclusive group, a text field
/// and a digits-only field, a 50-item scroll list, and live tweens (pulse, shake, colour, a sequence).
/// </summary>
public sealed class ControlsPage
{
    /// <summary>
    /// Sets both the number of rows built and the count shown in the card's title.
    /// </summary>
    public const int ListItems = 50;

    private readonly GalleryKit kit;
    /// <summary>
    /// Changed only through SetClicks, which keeps the number and its label in step.
    /// </summary>
    private int clicks;

    public ControlsPage(GalleryKit kit, GameObject parent)
    {
        this.kit = kit;
        Root = GalleryKit.Child(parent, "ControlsPage", 0, 0, 1334, 650);
        BuildButtons(GalleryKit.Child(Root, "Column1", 20, 0, 420, 650));
        BuildInputAndTweens(GalleryKit.Child(Root, "Column2", 457, 0, 420, 650));
        BuildScrollList(GalleryKit.Child(Root, "Column3", 894, 0, 420, 650));
    }

    public GameObject Root { get; }

    public Text ClickCount { get; private set; } = null!;
    public Text ToggleState { get; private set; } = null!;
    public Text Echo { get; private set; } = null!;
    public ScrollRect List { get; private set; } = null!;
    public Image Pulse { get; private set; } = null!;
    public Image ShakeTarget { get; private set; } = null!;
    public Image ColourTarget { get; private set; } = null!;
    public Image Traveller { get; private set; } = null!;
    public Text SequenceCount { get; private set; } = null!;

    /// <summary>Starts the looping tweens; call once the page is in a world.</summary>
    public void StartTweens()
    {
        Pulse.RectTransform.ScaleTo(1.25f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var tweens = Root.World!.Tweens;
        // Sky stands at both ends so that the last colour of a cycle equals the first of the next
        // and the loop has no visible jump.
        var colours = new[] { Sky, Meadow, Sun, Coral, Lilac, Sky };
        // The value runs from 0 to 5 over the six entries. Its whole part picks a pair of
        // neighbours and its fraction blends them: 2.25 gives a quarter of the way from Sun to
        // Coral.
        tweens.Value(0f, colours.Length - 1f, 6f, v =>
        {
            // At the very end v is 5, and i + 1 would run past the array. The cap keeps i at 4, so
            // the blend factor becomes 1 and the result is the final Sky.
            var i = Math.Min((int)v, colours.Length - 2);
            ColourTarget.Color = Color.Lerp(colours[i], colours[i + 1], v - i);
        }).SetLoops(-1).SetTarget(ColourTarget);
        // Captured by the callback below, so it lives as long as the sequence. It is raised before
        // it is shown, so the first finished round reads 1, following the 0 the label was built
        // with.
        var rounds = 0;
        // Read once, before anything moves, so that the way back ends exactly where the dot began.
        var home = Traveller.RectTransform.AnchoredPosition;
        // The steps run one after another and take 2.4 seconds: 0.8 out, 0.3 waiting, 0.25
        // growing, 0.25 shrinking and 0.8 back. Scale and position are both restored before the
        // callback, so each round starts like the first.
        tweens.Sequence()
            .Append(Traveller.RectTransform.MoveTo(home + new Vector2(150, 0), 0.8f).SetEase(Ease.OutBack))
            .AppendInterval(0.3f)
            .Append(Traveller.RectTransform.ScaleTo(1.4f, 0.25f))
            .Append(Traveller.RectTransform.ScaleTo(1f, 0.25f))
            .Append(Traveller.RectTransform.MoveTo(home, 0.8f).SetEase(Ease.InOutQuad))
            .AppendCallback(() => SequenceCount.Value = $"第 {++rounds} 圈")
            .SetLoops(-1);
    }

    private void BuildButtons(GameObject column)
    {
        var card = kit.Card(column, "ButtonsCard", "按钮 Buttons", 0, 0, 420, 250);
        var ok = kit.Button(card, "OkButton", "确定", 20, 56, 180, 80, Meadow);
        // The listener is attached before ClickCount exists, which works because SetClicks reads
        // the property only when the button is pressed.
        kit.Button(card, "CancelButton", "取消", 220, 56, 180, 80, Coral).OnClick.AddListener(() => SetClicks(0));
        var off = kit.Button(card, "DisabledButton", "不能点", 20, 150, 180, 80, Sky);
        off.Interactable = false;
        // The starting text must match the format in SetClicks, or the wording would change at the
        // first click.
        ClickCount = kit.Label(card, "ClickCount", "点了 0 次", 220, 150, 180, 80, 26, TextAnchor.MiddleCenter);
        ok.OnClick.AddListener(() => SetClicks(clicks + 1));

        var toggles = kit.Card(column, "TogglesCard", "开关 Toggles", 0, 270, 420, 380);
        var music = kit.CheckBox(toggles, "MusicToggle", "音乐", 24, 60, 170, on: true);
        var sound = kit.CheckBox(toggles, "SoundToggle", "音效", 214, 60, 170, on: false);
        ToggleState = kit.Label(toggles, "ToggleState", "", 24, 118, 372, 40, 22, color: SoftInk);
        // Reads both toggles afresh, so either listener can call it: music on and sound off gives
        // 音乐开，音效关.
        void Show() => ToggleState.Value = $"音乐{(music.IsOn ? "开" : "关")}，音效{(sound.IsOn ? "开" : "关")}";
        music.OnValueChanged.AddListener(_ => Show());
        sound.OnValueChanged.AddListener(_ => Show());
        // The check boxes were given their states without notification and before the listeners
        // were attached, so the label would stay empty without this call.
        Show();

        kit.Label(toggles, "GroupTitle", "只能选一个：", 24, 170, 372, 40, 22, color: SoftInk);
        var group = GalleryKit.Child(toggles, "GradeGroup", 24, 214, 372, 64).AddComponent<ToggleGroup>();
        string[] grades = ["一年级", "二年级", "三年级"];
        Color[] colours = [Sun, Meadow, Lilac];
        var chosen = kit.Label(toggles, "GradeChoice", "", 24, 292, 372, 40, 22, color: SoftInk);
        for (var i = 0; i < grades.Length; i++)
        {
            // A copy made inside the loop body gives each listener its own grade. Using grades[i]
            // in the lambda would share one i, which is 3 and out of range once the loop has
            // ended.
            var grade = grades[i];
            var pill = kit.Pill(group.GameObject, $"Grade{i + 1}", grade, i * 126, 0, 116, 64, group, colours[i]);
            // Changes to off are ignored, so a pill being switched off cannot overwrite the newly
            // chosen grade.
            pill.OnValueChanged.AddListener(on => { if (on) chosen.Value = $"选了{grade}"; });
            // Set after the listener is attached, so that the first choice also reaches the label.
            if (i == 0) pill.IsOn = true;
        }
    }

    private void SetClicks(int value)
    {
        clicks = value;
        ClickCount.Value = $"点了 {clicks} 次";
    }

    private void BuildInputAndTweens(GameObject column)
    {
        var card = kit.Card(column, "InputCard", "输入 Input", 0, 0, 420, 250);
        var name = kit.Field(card, "NameField", "写下你的名字", 20, 56, 380, Engine.UI.InputContentType.Standard);
        var digits = kit.Field(card, "DigitsField", "只能输入数字", 20, 124, 380, Engine.UI.InputContentType.DigitsOnly);
        digits.CharacterLimit = 8;
        Echo = kit.Label(card, "Echo", "", 20, 190, 380, 44, 22, color: SoftInk);
        void Show() => Echo.Value = $"名字：{name.Text}  数字：{digits.Text}";
        name.OnValueChanged.AddListener(_ => Show());
        digits.OnValueChanged.AddListener(_ => Show());
        // Shows both captions from the start, before either field has changed.
        Show();

        var tweens = kit.Card(column, "TweensCard", "动画 Tweens", 0, 270, 420, 380);
        kit.Label(tweens, "PulseLabel", "跳动", 20, 56, 120, 30, 20, TextAnchor.MiddleCenter, SoftInk);
        Pulse = Picture(tweens, "PulseStar", kit.Art.Star, 40, 96, 80, 80, Sun);
        kit.Label(tweens, "ShakeLabel", "摇一摇", 150, 56, 120, 30, 20, TextAnchor.MiddleCenter, SoftInk);
        ShakeTarget = Picture(tweens, "ShakeDot", kit.Art.Dot, 180, 100, 72, 72, Coral);
        var shake = kit.Button(tweens, "ShakeButton", "摇", 170, 186, 92, 56, Coral);
        shake.OnClick.AddListener(() =>
        {
            // Finishes a shake still running on the dot before starting another. Otherwise quick
            // presses would overlap, and a new shake could take a displaced position as its
            // resting place.
            ShakeTarget.RectTransform.GameObject.World!.Tweens.Complete(ShakeTarget.RectTransform);
            ShakeTarget.RectTransform.ShakePosition(0.6f, 14f, 14);
        });
        kit.Label(tweens, "ColourLabel", "变色", 280, 56, 120, 30, 20, TextAnchor.MiddleCenter, SoftInk);
        // Starts in the first colour of the cycle in StartTweens, so the panel does not jump when
        // the tween begins.
        ColourTarget = kit.Panel(tweens, "ColourPanel", 300, 100, 80, 80, Sky);
        kit.Label(tweens, "SequenceLabel", "一串动作", 20, 262, 160, 30, 20, color: SoftInk);
        Traveller = Picture(tweens, "SequenceDot", kit.Art.Dot, 40, 300, 56, 56, Meadow);
        SequenceCount = kit.Label(tweens, "SequenceCount", "第 0 圈", 260, 300, 140, 56, 22, TextAnchor.MiddleRight, SoftInk);
    }

    private void BuildScrollList(GameObject column)
    {
        var card = kit.Card(column, "ListCard", $"滚动列表 Scroll ({ListItems})", 0, 0, 420, 650);
        var viewport = GalleryKit.Child(card, "Viewport", 16, 52, 388, 582);
        var viewportImage = viewport.AddComponent<Image>();
        viewportImage.Sprite = kit.Art.Panel;
        viewportImage.Type = ImageType.Sliced;
        viewportImage.Color = Mist;
        viewport.AddComponent<Mask>();
        var content = new GameObject("Content", viewport);
        var ct = content.Transform;
        // Anchored along the viewport's top edge with the pivot at the top, so the content is as
        // wide as the viewport and grows downwards as its height increases.
        ct.AnchorMin = new Vector2(0, 1);
        ct.AnchorMax = new Vector2(1, 1);
        ct.Pivot = new Vector2(0.5f, 1);
        ct.AnchoredPosition = Vector2.Zero;
        ct.SizeDelta = new Vector2(0, 0);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.Padding = new Padding(10, 10, 10, 10);
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        // Gives the content its height from its rows: 50 of 64, 49 gaps of 8 and 20 of padding
        // make 3612. The scroll range and the step in Page both depend on this height.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Color[] colours = [Sky, Meadow, Sun, Coral, Lilac];
        // Counts from 1 for the names and captions, so the first dot takes the second colour,
        // Meadow, and every fifth one Sky.
        for (var i = 1; i <= ListItems; i++)
        {
            var item = kit.Panel(content, $"Item{i}", 0, 0, 368, 64, Color.White);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 64;
            var dot = Picture(item.GameObject, "Dot", kit.Art.Dot, 14, 12, 40, 40, colours[i % colours.Length]);
            // Picture in this class leaves raycasts as they are, so the dot is taken out of hit
            // testing here.
            dot.RaycastTarget = false;
            kit.Label(item.GameObject, "Label", $"第 {i} 项", 70, 0, 280, 64, 26);
        }
        List = viewport.AddComponent<ScrollRect>();
        List.Content = ct;
        List.Viewport = viewport.Transform;
        List.Horizontal = false;
        List.Vertical = true;
        List.MovementType = MovementType.Clamped;
        // Position 1 is the top of the list and 0 the bottom, which is why Page adds to it to go
        // up.
        List.VerticalNormalizedPosition = 1f;

        // Page buttons next to the title, for players who do not drag or use a wheel.
        var up = kit.Button(card, "PageUpButton", "上", 268, 8, 60, 40, Sky);
        var down = kit.Button(card, "PageDownButton", "下", 340, 8, 60, 40, Sky);
        up.OnClick.AddListener(() => Page(+1));
        down.OnClick.AddListener(() => Page(-1));
    }

    /// <summary>Moves the list by one viewport height up (+1) or down (-1).</summary>
    private void Page(int direction)
    {
        // The position is a fraction of the hidden height, not of the whole content, so one page
        // is view / (content - view). With 3612 and 582 that is 582 / 3030, about 0.19: a press at
        // the top moves from 1 to about 0.81, and the sixth is cut off at 0.
        var content = List.Content!.Size.Y;
        var view = List.Viewport!.Size.Y;
        // Nothing is hidden when the content fits. Returning here also keeps the divisor below
        // above zero.
        if (content <= view) return;
        // Ends any motion left from a drag or wheel, which would otherwise carry the list away
        // from the position set next.
        List.StopMovement();
        List.VerticalNormalizedPosition = Math.Clamp(List.VerticalNormalizedPosition + direction * view / (content - view), 0f, 1f);
    }

    private static Image Picture(GameObject parent, string name, Engine.Rendering.Sprite sprite, float x, float y, float w, float h, Color color)
    {
        var image = GalleryKit.Child(parent, name, x, y, w, h).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }
}
