using System.Numerics;
using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.UI;

/// <summary>
/// Maps the design canvas (<see cref="DesignWidth"/> x <see cref="DesignHeight"/> units, origin at its
/// centre, y up) onto a window (pixels, origin top-left, y down), letterboxed: one uniform scale
/// min(w / 1334, h / 750), centred, with bars on the two remaining sides. An immutable value.
/// </summary>
public readonly record struct Canvas
{
    public const float DesignWidth = 1334f;
    public const float DesignHeight = 750f;

    public Canvas(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(windowWidth, 1);
        WindowHeight = Math.Max(windowHeight, 1);
        Scale = MathF.Min(WindowWidth / DesignWidth, WindowHeight / DesignHeight);
        Offset = new Vector2((WindowWidth - DesignWidth * Scale) * 0.5f, (WindowHeight - DesignHeight * Scale) * 0.5f);
    }

    public static Vector2 DesignSize => new(DesignWidth, DesignHeight);

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>Window position of the canvas's top-left corner (the width of the left and top bars).</summary>
    public Vector2 Offset { get; }

    /// <summary>The canvas area in window pixels (x, y of its top-left corner; y down).</summary>
    public Rect WindowArea => new(Offset.X, Offset.Y, DesignWidth * Scale, DesignHeight * Scale);

    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - Offset.X) / Scale - DesignWidth * 0.5f, DesignHeight * 0.5f - (window.Y - Offset.Y) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(Offset.X + (canvas.X + DesignWidth * 0.5f) * Scale, Offset.Y + (DesignHeight * 0.5f - canvas.Y) * Scale);

    /// <summary>Canvas space to window pixels as a matrix (includes the y flip); compose after a command's matrix.</summary>
    public Matrix3x2 CanvasToWindowMatrix =>
        new(Scale, 0, 0, -Scale, Offset.X + DesignWidth * 0.5f * Scale, Offset.Y + DesignHeight * 0.5f * Scale);

    /// <summary>A canvas-space rectangle (y up) as a window rectangle (x, y of its top-left corner; y down).</summary>
    public Rect CanvasToWindow(Rect canvas)
    {
        var topLeft = CanvasToWindow(new Vector2(canvas.XMin, canvas.YMax));
        return new Rect(topLeft.X, topLeft.Y, canvas.Width * Scale, canvas.Height * Scale);
    }
}
