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
