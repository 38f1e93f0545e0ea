namespace Mengbao.Engine.Rendering;

/// <summary>
/// Decides whether a frame is drawn. A frame whose draw list is the same as the last one drawn would give
/// the same pixels, so what is shown stays; any change that shows (input, an animation, a timer, a
/// network reply, a new window size) changes the list and is drawn. <see cref="Invalidate"/> covers what
/// the list cannot see: the window's pixels were lost (exposed, resized, activated) or are read back.
/// Keeps its own copy of the drawn list. Main thread only.
/// </summary>
public sealed class RedrawGate
{
    private readonly DrawList drawn = new();
    private bool invalid = true;

    /// <summary>The next frame is drawn whatever its list holds.</summary>
    public void Invalidate() => invalid = true;

    /// <summary>True when <paramref name="frame"/> must be drawn.</summary>
    public bool NeedsDrawing(DrawList frame) => invalid || !frame.SameAs(drawn);

    /// <summary>Notes that <paramref name="frame"/> is what the window now shows.</summary>
    public void Drawn(DrawList frame)
    {
        drawn.CopyFrom(frame);
        invalid = false;
    }
}
