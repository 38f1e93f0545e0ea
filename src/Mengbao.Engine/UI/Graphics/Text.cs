using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.UI;

/// <summary>
/// A text element: size and face, colour, nine-way alignment, wrapping and vertical overflow, outline
/// and shadow, and (when <see cref="RichText"/>) colour tags, inline &lt;sprite=N&gt; pictures from
/// <see cref="Sprites"/> and &lt;link=id&gt; regions (<see cref="FindLinkAt"/>). The layout is cached and
/// rebuilt only when the text, a text setting, the rectangle or the measurer changes. Main thread only.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private readonly TextLayout layout = new();
    private bool parseDirty = true;
    private bool measureDirty = true;
    private bool arrangeDirty = true;
    private Rect arrangedRect;
    private int measurerVersion = -1;
    private ITextMeasurer? lastMeasurer;
    private float preferredWidthFor = float.NaN;
    private Vector2 preferredSize;
    private Vector2 unwrappedSize;
    private bool unwrappedValid;

    /// <summary>The text as written, tags included.</summary>
    public string Value
    {
        get;
        set
        {
            value ??= "";
            if (field == value) return;
            field = value;
            Invalidate(parse: true);
        }
    } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set { if (field != value) { field = value; Invalidate(measure: true); } } } = 24f;

    public FontFace Face { get; set { if (field != value) { field = value; Invalidate(measure: true); } } }

    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing { get; set { if (field != value) { field = value; Invalidate(measure: true); } } } = 1f;

    public TextAnchor Alignment { get; set { if (field != value) { field = value; Invalidate(); } } } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set { if (field != value) { field = value; Invalidate(); } } }

    public VerticalWrapMode VerticalOverflow { get; set { if (field != value) { field = value; Invalidate(); } } }

    /// <summary>Whether tags are interpreted (input fields switch it off for what the player types).</summary>
    public bool RichText { get; set { if (field != value) { field = value; Invalidate(parse: true); } } } = true;

    /// <summary>The pictures &lt;sprite=N&gt; shows: entry N (null entries and out-of-range numbers show nothing).</summary>
    public IReadOnlyList<Sprite?>? Sprites { get; set { if (!ReferenceEquals(field, value)) { field = value; Invalidate(measure: true); } } }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Shadow colour; fully transparent (the default) for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(2, -2);

    /// <summary>The ids of the &lt;link&gt; regions in the current text, in order.</summary>
    public IReadOnlyList<string> Links
    {
        get
        {
            EnsureParsed();
            return layout.Links;
        }
    }

    /// <summary>Number of laid-out lines as of the last layout pass (hidden truncated lines included).</summary>
    public int LineCount => layout.Lines.Count;

    /// <summary>Caret and selection drawn by an input field; -1 hides the caret.</summary>
    internal int CaretIndex { get; set; } = -1;
    internal int SelectionStart { get; set; }
    internal int SelectionEnd { get; set; }
    internal Color CaretColor { get; set; } = Color.Black;
    internal Color SelectionColor { get; set; } = new(0.65f, 0.8f, 1f, 0.8f);
    internal const float CaretWidth = 2f;

    /// <summary>The input method's text being composed, drawn underlined; empty when both are equal.</summary>
    internal int UnderlineStart { get; set; }
    internal int UnderlineEnd { get; set; }

    /// <summary>How far the text is moved left inside its rectangle, so an input field keeps its caret in view.</summary>
    internal float ScrollOffset
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            arrangeDirty = true;
        }
    }

    /// <summary>
    /// The id of the link under <paramref name="canvasPoint"/>, or null. Uses the layout of the last
    /// layout pass (the one that was drawn).
    /// </summary>
    public string? FindLinkAt(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(RectTransform.LayoutMatrix, out var inverse)) return null;
        var local = Vector2.Transform(canvasPoint, inverse);
        foreach (var (link, box) in layout.LinkBoxes)
            if (box.Contains(local) && link < layout.Links.Count) return layout.Links[link];
        return null;
    }

    /// <summary>Preferred size: the unwrapped width (capped at <paramref name="width"/> when wrapping), the height wrapped at that width.</summary>
    public Vector2 GetPreferredSize(ITextMeasurer measurer, float width)
    {
        EnsureMeasured(measurer, measurerVersion);
        if (!unwrappedValid)
        {
            unwrappedSize = layout.MeasureBlock(float.PositiveInfinity);
            unwrappedValid = true;
        }
        if (HorizontalOverflow == HorizontalWrapMode.Overflow || width >= unwrappedSize.X) return unwrappedSize;
        if (width != preferredWidthFor)
        {
            preferredWidthFor = width;
            preferredSize = layout.MeasureBlock(width);
        }
        return preferredSize;
    }

    /// <summary>The caret box before the character at <paramref name="index"/>, in local space (after a layout pass).</summary>
    internal Rect GetCaretBox(int index) => layout.CaretBox(index, CaretWidth);

    /// <summary>The caret index nearest to <paramref name="canvasPoint"/> (after a layout pass).</summary>
    internal int GetCaretIndexAt(Vector2 canvasPoint) =>
        Matrix3x2.Invert(RectTransform.LayoutMatrix, out var inverse) ? layout.IndexAt(Vector2.Transform(canvasPoint, inverse)) : Value.Length;

    internal void EnsureLayout(ITextMeasurer measurer, int version, Rect rect)
    {
        EnsureMeasured(measurer, version);
        if (!arrangeDirty && rect == arrangedRect) return;
        arrangeDirty = false;
        arrangedRect = rect;
        var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        if (ScrollOffset > 0) rect = new Rect(rect.X - ScrollOffset, rect.Y, rect.Width + ScrollOffset, rect.Height);
        layout.Arrange(rect, wrap, VerticalOverflow == VerticalWrapMode.Truncate, Alignment, FontSize, Sprites);
    }

    protected internal override void Draw(DrawList list, in Matrix3x2 toCanvas, Rect rect, ITextMeasurer measurer)
    {
        if (SelectionStart != SelectionEnd && CaretIndex >= 0) DrawSelection(list, toCanvas);
        var baseColor = DrawColor;
        if (baseColor.A > 0f)
        {
            foreach (var run in layout.Runs)
            {
                var color = run.HasColor ? run.Color with { A = run.Color.A * baseColor.A } : baseColor;
                list.AddText(Value, run.Start, run.Length, run.BaselineLeft, FontSize, Face, color, toCanvas,
                    OutlineColor with { A = OutlineColor.A * baseColor.A }, OutlineWidth,
                    ShadowColor with { A = ShadowColor.A * baseColor.A }, ShadowOffset);
            }
            var spriteTint = Color.White with { A = baseColor.A };
            foreach (var (sprite, box) in layout.Sprites) list.AddImage(sprite.Texture, sprite.Source, box, toCanvas, spriteTint);
        }
        if (UnderlineEnd > UnderlineStart) DrawUnderline(list, toCanvas, baseColor);
        if (CaretIndex >= 0) list.AddRectangle(layout.CaretBox(CaretIndex, CaretWidth), toCanvas, CaretColor);
    }

    private void DrawUnderline(DrawList list, in Matrix3x2 toCanvas, Color color)
    {
        var a = layout.CaretBox(UnderlineStart, 0);
        var b = layout.CaretBox(UnderlineEnd, 0);
        var thickness = MathF.Max(2f, FontSize / 14f);
        if (a.Y == b.Y) list.AddRectangle(new Rect(a.X, a.Y + a.Height * 0.12f, b.X - a.X, thickness), toCanvas, color);
    }

    private void DrawSelection(DrawList list, in Matrix3x2 toCanvas)
    {
        var from = Math.Min(SelectionStart, SelectionEnd);
        var to = Math.Max(SelectionStart, SelectionEnd);
        var a = layout.CaretBox(from, 0);
        var b = layout.CaretBox(to, 0);
        if (a.Y == b.Y) list.AddRectangle(new Rect(a.X, a.Y, b.X - a.X, a.Height), toCanvas, SelectionColor);
    }

    private void EnsureParsed()
    {
        if (!parseDirty) return;
        parseDirty = false;
        measureDirty = true;
        layout.Parse(Value, RichText);
    }

    private void EnsureMeasured(ITextMeasurer measurer, int version)
    {
        EnsureParsed();
        if (!measureDirty && ReferenceEquals(measurer, lastMeasurer) && version == measurerVersion) return;
        measureDirty = false;
        lastMeasurer = measurer;
        measurerVersion = version;
        layout.Measure(measurer, FontSize, Face, LineSpacing, Sprites);
        arrangeDirty = true;
        unwrappedValid = false;
        preferredWidthFor = float.NaN;
    }

    private void Invalidate(bool parse = false, bool measure = false)
    {
        if (parse) parseDirty = true;
        if (parse || measure) measureDirty = true;
        arrangeDirty = true;
        preferredWidthFor = float.NaN;
    }
}
