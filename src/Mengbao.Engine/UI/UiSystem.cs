using System.Numerics;
using Mengbao.Engine.Input;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.UI;

/// <summary>
/// The UI of a world: every root of the world is placed on the design canvas (1334 x 750, letterboxed
/// into the window). Once a frame the host calls <see cref="ProcessInput"/> (before the world's update)
/// and the backend calls <see cref="BuildDrawList"/> (after it). Both run the layout pass first (size
/// fitters, layout groups, rectangles and matrices, parents before children), so hits and drawing
/// agree with the tree as it is at that moment. Main thread only; no allocation once steady.
/// </summary>
public sealed class UiSystem
{
    private readonly DrawList drawList = new();
    private ITextMeasurer measurer;

    public UiSystem(World world, ITextMeasurer? measurer = null)
    {
        World = world;
        this.measurer = measurer ?? new FixedTextMeasurer();
        Events = new EventSystem(this);
    }

    public World World { get; }

    /// <summary>Glyph metrics for text layout; the backend sets its font's, headless hosts keep the fixed ones.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set
        {
            if (ReferenceEquals(measurer, value)) return;
            measurer = value;
            TextMeasurerVersion++;
        }
    }

    /// <summary>Bumped when the measurer changes, so cached text layouts are rebuilt.</summary>
    internal int TextMeasurerVersion { get; private set; }

    /// <summary>The clipboard input fields paste from: this one when set, else the host's application services.</summary>
    public IClipboard? Clipboard
    {
        get => field ?? World.Host?.Services.Clipboard;
        set;
    }

    public EventSystem Events { get; }

    /// <summary>The window mapping of the last processed input (the design size until then).</summary>
    public Canvas Canvas { get; private set; } = new((int)Canvas.DesignWidth, (int)Canvas.DesignHeight);

    /// <summary>Reads one frame of input: updates the canvas for the window size, lays out, routes pointer and keyboard events.</summary>
    public void ProcessInput(FrameInput input)
    {
        Canvas = new Canvas(input.WindowWidth, input.WindowHeight);
        UpdateLayout();
        Events.Process(input);
    }

    /// <summary>Lays out the tree and rebuilds the frame's draw list (reused between frames).</summary>
    public DrawList BuildDrawList()
    {
        drawList.Clear();
        drawList.Canvas = Canvas;
        Pass(drawList);
        return drawList;
    }

    /// <summary>Runs the layout pass alone (fitters, groups, rectangles and matrices).</summary>
    public void UpdateLayout() => Pass(null);

    private void Pass(DrawList? list)
    {
        var roots = World.Roots;
        var canvasRect = new Rect(-Canvas.DesignWidth * 0.5f, -Canvas.DesignHeight * 0.5f, Canvas.DesignWidth, Canvas.DesignHeight);
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].Transform.RootSize = Canvas.DesignSize;
            Visit(roots[i], canvasRect, Matrix3x2.Identity, list);
        }
    }

    private void Visit(GameObject o, Rect parentRect, in Matrix3x2 parentMatrix, DrawList? list)
    {
        if (!o.ActiveInHierarchy) return;
        var t = o.Transform;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter fitter && fitter.IsActiveAndEnabled) fitter.Fit(measurer, parentRect);
        t.UpdateLayoutCache(parentRect, parentMatrix);
        var rect = t.LayoutRect;
        var matrix = t.LayoutMatrix;
        var masked = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case LayoutGroup group:
                    group.Arrange(measurer, rect);
                    break;
                case Text text:
                    text.EnsureLayout(measurer, TextMeasurerVersion, rect);
                    if (list != null) text.Draw(list, matrix, rect, measurer);
                    break;
                case Graphic graphic when list != null:
                    graphic.Draw(list, matrix, rect, measurer);
                    break;
                case Mask when list != null:
                    masked = true;
                    break;
            }
        }
        var children = o.Children;
        if (masked)
        {
            list!.PushClip(t.CanvasBoundsFromLayout());
            for (var i = 0; i < children.Count; i++) Visit(children[i], rect, matrix, list);
            list.PopClip();
        }
        else
        {
            for (var i = 0; i < children.Count; i++) Visit(children[i], rect, matrix, list);
        }
    }
}
