using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Rendering;

/// <summary>
/// The flat list of drawing commands for one frame, in drawing order (first drawn first), rebuilt by
/// <see cref="UiSystem.BuildDrawList"/> on the main thread every frame and read by the backend right
/// after, before the next frame starts. The storage is reused: once it has grown to the size of the
/// scene, building a frame allocates nothing. Clips nest: every PushClip has a matching PopClip.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private readonly List<Rect> clipStack = [];

    /// <summary>The mapping from canvas units to window pixels the list was built for.</summary>
    public Canvas Canvas { get; internal set; }

    public int Count { get; private set; }

    /// <summary>The commands of this frame; valid until the list is rebuilt.</summary>
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>The clip in force for commands added now (canvas space), if any.</summary>
    public bool TryGetCurrentClip(out Rect clip)
    {
        if (clipStack.Count == 0) { clip = default; return false; }
        clip = clipStack[^1];
        return true;
    }

    /// <summary>
    /// True when <paramref name="other"/> holds the same commands for the same canvas, so drawing it would
    /// give the same pixels as drawing this list (textures are compared by identity: their pixels never change).
    /// </summary>
    public bool SameAs(DrawList other)
    {
        if (Count != other.Count || Canvas != other.Canvas) return false;
        for (var i = 0; i < Count; i++)
            if (!Same(commands[i], other.commands[i])) return false;
        return true;
    }

    /// <summary>
    /// The index of the first command whose pixels can show. The last command that, outside every clip,
    /// paints the whole canvas with opaque pixels (an opaque texture, or a solid colour, at full alpha and
    /// unrotated) hides every command before it, so drawing starts there: a full-screen view over a scene
    /// with its own background costs one full-screen fill, not two. 0 when no command covers the canvas.
    /// </summary>
    public int FirstVisible()
    {
        var first = 0;
        var clipDepth = 0;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawCommandKind.PushClip) clipDepth++;
            else if (c.Kind == DrawCommandKind.PopClip) clipDepth--;
            else if (c.Kind == DrawCommandKind.Image && clipDepth == 0 && CoversCanvas(c)) first = i;
        }
        return first;
    }

    /// <summary>Makes this list a copy of <paramref name="source"/> (its storage grows to fit, and is reused).</summary>
    public void CopyFrom(DrawList source)
    {
        Clear();
        if (commands.Length < source.Count) commands = new DrawCommand[source.commands.Length];
        Array.Copy(source.commands, commands, source.Count);
        Count = source.Count;
        Canvas = source.Canvas;
    }

    public void Clear()
    {
        Array.Clear(commands, 0, Count);
        Count = 0;
        clipStack.Clear();
    }

    public void AddImage(Texture? texture, Rect source, Rect destination, in Matrix3x2 matrix, Color color)
    {
        ref var c = ref Next(DrawCommandKind.Image);
        c.Texture = texture;
        c.Source = source;
        c.Destination = destination;
        c.Matrix = matrix;
        c.Color = color;
    }

    /// <summary>A solid rectangle: an image command without a texture.</summary>
    public void AddRectangle(Rect destination, in Matrix3x2 matrix, Color color)
    {
        ref var c = ref Next(DrawCommandKind.Image);
        c.Destination = destination;
        c.Matrix = matrix;
        c.Color = color;
    }

    public void AddText(string text, int start, int length, Vector2 baselineLeft, float fontSize, FontFace face,
        Color color, in Matrix3x2 matrix, Color outlineColor = default, float outlineWidth = 0,
        Color shadowColor = default, Vector2 shadowOffset = default)
    {
        ref var c = ref Next(DrawCommandKind.Text);
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.Position = baselineLeft;
        c.FontSize = fontSize;
        c.Face = face;
        c.Color = color;
        c.Matrix = matrix;
        c.OutlineColor = outlineColor;
        c.OutlineWidth = outlineWidth;
        c.ShadowColor = shadowColor;
        c.ShadowOffset = shadowOffset;
    }

    /// <summary>Starts clipping to <paramref name="canvasRect"/> intersected with the current clip.</summary>
    public void PushClip(Rect canvasRect)
    {
        if (clipStack.Count > 0) canvasRect = canvasRect.Intersect(clipStack[^1]);
        clipStack.Add(canvasRect);
        ref var c = ref Next(DrawCommandKind.PushClip);
        c.Clip = canvasRect;
        c.HasClip = true;
    }

    public void PopClip()
    {
        if (clipStack.Count == 0) throw new InvalidOperationException("PopClip without PushClip");
        clipStack.RemoveAt(clipStack.Count - 1);
        ref var c = ref Next(DrawCommandKind.PopClip);
        c.HasClip = TryGetCurrentClip(out c.Clip);
    }

    private static bool CoversCanvas(in DrawCommand c)
    {
        const float slack = 0.01f;
        if (c.Color.A < 1f || c.Texture is { IsOpaque: false }) return false;
        var m = c.Matrix;
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) return false;
        var a = Vector2.Transform(c.Destination.Min, m);
        var b = Vector2.Transform(c.Destination.Max, m);
        const float halfWidth = Canvas.DesignWidth * 0.5f - slack;
        const float halfHeight = Canvas.DesignHeight * 0.5f - slack;
        return MathF.Min(a.X, b.X) <= -halfWidth && MathF.Max(a.X, b.X) >= halfWidth
            && MathF.Min(a.Y, b.Y) <= -halfHeight && MathF.Max(a.Y, b.Y) >= halfHeight;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Matrix == b.Matrix && a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture)
        && a.Source == b.Source && a.Destination == b.Destination && a.FontSize == b.FontSize && a.Face == b.Face
        && a.Position == b.Position && a.OutlineColor == b.OutlineColor && a.OutlineWidth == b.OutlineWidth
        && a.ShadowColor == b.ShadowColor && a.ShadowOffset == b.ShadowOffset && a.Clip == b.Clip && a.HasClip == b.HasClip
        && a.TextLength == b.TextLength && (a.Kind != DrawCommandKind.Text || a.TextSpan.SequenceEqual(b.TextSpan));

    private ref DrawCommand Next(DrawCommandKind kind)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[Count++];
        c.Kind = kind;
        return ref c;
    }
}
