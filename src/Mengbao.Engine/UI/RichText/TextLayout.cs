/*
 * Turns parsed items into positioned lines and the boxes and runs to draw, and maps between source
 * indices and points. The order is Parse, then Measure (which fills each item's advance), then
 * Arrange; MeasureBlock needs only the first two, while CaretBox and IndexAt read the positions
 * Arrange stored. Both MeasureBlock and Arrange wrap through BreakLines, so a measured size
 * matches the layout at the same width. Space is y up, so lines go down from the top by
 * subtracting the line height.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.UI;

/// <summary>
/// Parsed and laid-out text: items, lines, drawable runs, inline sprite boxes and link boxes, in the
/// text's local space. Rebuilt only when the owner says something changed; the lists are reused.
/// Line breaking: any line feed; otherwise after spaces, and between two characters when either is
/// wide (CJK) or a sprite, except before closing punctuation or after opening punctuation; a word that
/// does not fit on a line by itself is broken where it overflows.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextItem> items = [];
    private readonly List<TextLine> lines = [];
    /// <summary>
    /// Keeps MeasureBlock from overwriting the arranged lines that IndexAt reads, as it may wrap at
    /// another width.
    /// </summary>
    private readonly List<TextLine> scratchLines = [];
    private readonly Stack<Color> colorStack = new();

    public List<string> Links { get; } = [];

    public List<TextRun> Runs { get; } = [];

    public List<(Sprite Sprite, Rect Box)> Sprites { get; } = [];

    /// <summary>
    /// A link that wraps gets one box per visible line it touches.
    /// </summary>
    public List<(int Link, Rect Box)> LinkBoxes { get; } = [];

    public FontMetrics Metrics { get; private set; }

    public float LineHeight { get; private set; }

    public int VisibleLines { get; private set; }

    public IReadOnlyList<TextItem> Items => items;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Where the block's first line starts (top of its line box) and how lines are placed horizontally.</summary>
    private float top;
    /// <summary>
    /// Kept from the last Arrange so that CaretBox can still align a caret in empty text.
    /// </summary>
    private Rect laidRect;
    private TextAnchor anchor;

    public void Parse(string text, bool rich) => RichTextParser.Parse(text, rich, items, Links, colorStack);

    public void Measure(ITextMeasurer measurer, float fontSize, FontFace face, float lineSpacing, IReadOnlyList<Sprite?>? sprites)
    {
        Metrics = measurer.GetMetrics(fontSize, face);
        LineHeight = Metrics.LineHeight * lineSpacing;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.IsSprite)
            {
                var sprite = SpriteAt(sprites, it.Sprite);
                // Sprites are scaled to the font size in height and keep their proportions: a 64 x
                // 32 sprite at size 20 advances 40. A missing sprite or one without height takes
                // no room.
                it.Advance = sprite == null || sprite.NaturalSize.Y <= 0 ? 0 : fontSize * sprite.NaturalSize.X / sprite.NaturalSize.Y;
            }
            else
            {
                it.Advance = it.CodePoint == '\n' ? 0 : measurer.GetAdvance(it.CodePoint, fontSize, face);
            }
            // TextItem is a struct, so the changed copy must be written back.
            items[i] = it;
        }
    }

    /// <summary>Widest line and total height when wrapping at <paramref name="width"/> (infinity: no wrapping).</summary>
    public Vector2 MeasureBlock(float width)
    {
        BreakLines(width, scratchLines);
        var w = 0f;
        foreach (var l in scratchLines) w = MathF.Max(w, l.Width);
        return new Vector2(w, scratchLines.Count * LineHeight);
    }

    public void Arrange(Rect rect, float wrapWidth, bool truncate, TextAnchor alignment, float fontSize, IReadOnlyList<Sprite?>? sprites)
    {
        BreakLines(wrapWidth, lines);
        laidRect = rect;
        anchor = alignment;
        var count = lines.Count;
        // Only whole lines are kept, but at least one: height 50 with line height 20 gives 2. The
        // 0.01 stops rounding from losing a line that fits exactly.
        if (truncate && count > 1)
            count = Math.Clamp((int)MathF.Floor((rect.Height + 0.01f) / LineHeight), 1, count);
        VisibleLines = count;
        var total = count * LineHeight;
        // The anchor's row (0 upper, 1 middle, 2 lower); LineStartX takes its column with % 3.
        var vertical = (int)alignment / 3;
        top = vertical switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };

        Runs.Clear();
        Sprites.Clear();
        LinkBoxes.Clear();
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x = LineStartX(line.Width);
            for (var i = line.Start; i < line.End; i++)
            {
                var it = items[i];
                it.X = x;
                it.Line = li;
                items[i] = it;
                x += it.Advance;
            }
            // Lines cut by truncation still get item positions above, because caret and hit
            // lookups use them; only drawing output is skipped.
            if (li >= count) continue;
            var lineTop = top - li * LineHeight;
            // Extra line spacing is split evenly above and below the glyphs: a font line of 20 at
            // spacing 1.5 gives 30, so the ascent starts 5 below the line's top.
            var baseline = lineTop - Metrics.Ascent - (LineHeight - Metrics.LineHeight) * 0.5f;
            AddRuns(line, baseline);
            AddSpritesAndLinks(line, lineTop, fontSize, sprites);
        }
    }

    /// <summary>The caret box before the item that starts at or after <paramref name="sourceIndex"/> (or after the last).</summary>
    public Rect CaretBox(int sourceIndex, float width)
    {
        float x;
        int line;
        var i = 0;
        while (i < items.Count && items[i].Source < sourceIndex) i++;
        if (i < items.Count && items[i].CodePoint != '\n' || i < items.Count && i == 0)
        {
            x = items[i].X;
            line = items[i].Line;
        }
        else if (items.Count > 0)
        {
            // i is at least 1 here, because a first item is handled by the branch above.
            var last = items[i - 1];
            x = last.X + last.Advance;
            line = last.Line;
        }
        else
        {
            x = LineStartX(0);
            line = 0;
        }
        var lineTop = top - line * LineHeight;
        return new Rect(x, lineTop - LineHeight, width, LineHeight);
    }

    /// <summary>The caret index (into the source) nearest to <paramref name="local"/>.</summary>
    public int IndexAt(Vector2 local)
    {
        if (items.Count == 0 || lines.Count == 0) return 0;
        var li = Math.Clamp((int)MathF.Floor((top - local.Y) / LineHeight), 0, lines.Count - 1);
        var line = lines[li];
        for (var i = line.Start; i < line.End; i++)
        {
            var it = items[i];
            // The item's midpoint decides the side: at x 10 with advance 8, anything left of 14
            // lands before it. A line feed returns its own index, so the caret stays on this line.
            if (it.CodePoint == '\n' || local.X < it.X + it.Advance * 0.5f) return it.Source;
        }
        // An empty line arises only after a trailing line feed, and maps to the end of the source
        // text covered by the items.
        if (line.End == line.Start) return line.Start < items.Count ? items[line.Start].Source : items[^1].Source + items[^1].Length;
        var last = items[line.End - 1];
        return last.Source + last.Length;
    }

    private float LineStartX(float lineWidth) => ((int)anchor % 3) switch
    {
        0 => laidRect.XMin,
        1 => laidRect.Center.X - lineWidth * 0.5f,
        _ => laidRect.XMax - lineWidth,
    };

    private void AddRuns(TextLine line, float baseline)
    {
        var runStart = -1;
        // Runs one step past the last item so that a run still open at the line's end is flushed.
        for (var i = line.Start; i <= line.End; i++)
        {
            var ends = i == line.End || items[i].IsSprite || items[i].CodePoint == '\n';
            if (!ends && runStart >= 0)
            {
                var prev = items[i - 1];
                var cur = items[i];
                // A run is one unbroken source range, so a gap left by a tag or a dropped carriage
                // return splits it even when the colour is the same.
                ends = cur.Source != prev.Source + prev.Length || cur.HasColor != prev.HasColor || cur.Color != prev.Color;
            }
            if (ends && runStart >= 0)
            {
                var first = items[runStart];
                var last = items[i - 1];
                Runs.Add(new TextRun(first.Source, last.Source + last.Length - first.Source, new Vector2(first.X, baseline), first.HasColor, first.Color));
                runStart = -1;
            }
            // Tested after the flush, so the item that ended a run by its colour or gap starts the
            // next one.
            if (i < line.End && runStart < 0 && !items[i].IsSprite && items[i].CodePoint != '\n') runStart = i;
        }
    }

    private void AddSpritesAndLinks(TextLine line, float lineTop, float fontSize, IReadOnlyList<Sprite?>? sprites)
    {
        var linkStart = -1;
        for (var i = line.Start; i <= line.End; i++)
        {
            if (i < line.End && items[i].IsSprite && SpriteAt(sprites, items[i].Sprite) is { } sprite)
            {
                // Bottom edge of a box centred in the line: line height 30 and font size 20 put it
                // 25 below the line's top, leaving 5 on each side.
                var y = lineTop - (LineHeight + fontSize) * 0.5f;
                Sprites.Add((sprite, new Rect(items[i].X, y, items[i].Advance, fontSize)));
            }
            // The -1 past the end closes an open link box at the line's edge.
            var link = i < line.End ? items[i].Link : -1;
            if (linkStart >= 0 && link != items[linkStart].Link)
            {
                var last = items[i - 1];
                LinkBoxes.Add((items[linkStart].Link, new Rect(items[linkStart].X, lineTop - LineHeight, last.X + last.Advance - items[linkStart].X, LineHeight)));
                linkStart = -1;
            }
            if (linkStart < 0 && link >= 0) linkStart = i;
        }
    }

    /// <summary>
    /// Greedy wrapping: x is the width used so far on the line and lastBreak the latest item a new
    /// line may start with, or -1.
    /// </summary>
    private void BreakLines(float width, List<TextLine> output)
    {
        output.Clear();
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.CodePoint == '\n')
            {
                // The line feed belongs to the line it ends.
                output.Add(MakeLine(lineStart, i + 1));
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            if (i > lineStart && CanBreakBefore(i)) lastBreak = i;
            // Spaces may hang over the edge instead of wrapping. Requiring i > lineStart puts at
            // least one item on each wrapped line, so the loop advances even when an item is wider
            // than the width.
            if (x + it.Advance > width + 0.001f && i > lineStart && !it.IsSpace)
            {
                // With "ab cd", advances of 10 and width 40, 'd' overflows; the break goes back to
                // 'c' (index 3), giving a line of width 20. Without a break point the word is cut
                // at i.
                var at = lastBreak > lineStart ? lastBreak : i;
                output.Add(MakeLine(lineStart, at));
                lineStart = at;
                while (lineStart < items.Count && items[lineStart].IsSpace) lineStart++;
                x = 0;
                lastBreak = -1;
                // The loop's i++ lands on lineStart, so items moved to the new line are counted
                // again from x = 0.
                i = lineStart - 1;
                continue;
            }
            x += it.Advance;
        }
        // Empty text still yields one line, and a trailing line feed yields an empty last line.
        // The count test comes first, so items[^1] is not read on an empty list.
        if (lineStart < items.Count || output.Count == 0 || items[^1].CodePoint == '\n')
            output.Add(MakeLine(lineStart, items.Count));
    }

    /// <summary>
    /// End keeps trailing spaces so the caret can reach them, while the width leaves them out so
    /// they do not shift centred or right-aligned text.
    /// </summary>
    private TextLine MakeLine(int start, int end)
    {
        var trimmed = end;
        while (trimmed > start && (items[trimmed - 1].IsSpace || items[trimmed - 1].CodePoint == '\n')) trimmed--;
        var w = 0f;
        for (var i = start; i < trimmed; i++) w += items[i].Advance;
        return new TextLine(start, end, w);
    }

    /// <summary>
    /// Needs i of at least 1. The punctuation rule comes first and wins even after a space or
    /// beside a wide character.
    /// </summary>
    private bool CanBreakBefore(int i)
    {
        var prev = items[i - 1];
        var cur = items[i];
        if (TextClass.IsClosing(cur.CodePoint) || TextClass.IsOpening(prev.CodePoint)) return false;
        if (prev.IsSpace) return true;
        if (cur.IsSpace) return false;
        return prev.IsSprite || cur.IsSprite || TextClass.IsWide(prev.CodePoint) || TextClass.IsWide(cur.CodePoint);
    }

    /// <summary>
    /// A null list, an index out of range and an empty slot give null alike, so Measure reserves no
    /// width and no box is added.
    /// </summary>
    private static Sprite? SpriteAt(IReadOnlyList<Sprite?>? sprites, int n) =>
        sprites != null && n >= 0 && n < sprites.Count ? sprites[n] : null;
}
