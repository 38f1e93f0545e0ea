using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.UI;

/// <summary>
/// Placement of an object inside its parent's rectangle. Canvas space: units of the design canvas,
/// origin at the parent's pivot, y up. The rectangle is found from the anchors (fractions of the
/// parent's rectangle), the size delta (size beyond the anchored span) and the anchored position
/// (offset of the pivot from the anchor reference point), like a layout-engine rect transform.
/// </summary>
public sealed class RectTransform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    internal RectTransform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    /// <summary>Size the canvas uses when this object has no parent (the canvas root sets it).</summary>
    internal Vector2 RootSize { get; set; } = Canvas.DesignSize;

    /// <summary>This object's rectangle as of the last layout pass of the UI system.</summary>
    internal Rect LayoutRect { get; private set; }

    /// <summary>Local to canvas space as of the last layout pass of the UI system.</summary>
    internal Matrix3x2 LayoutMatrix { get; private set; } = Matrix3x2.Identity;

    public RectTransform? Parent => GameObject.Parent?.Transform;

    /// <summary>The parent's rectangle in the parent's own space (origin at the parent's pivot).</summary>
    public Rect ParentRect => Parent?.Rect ?? new Rect(-RootSize.X * 0.5f, -RootSize.Y * 0.5f, RootSize.X, RootSize.Y);

    /// <summary>Actual size after anchoring.</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            return (AnchorMax - AnchorMin) * p.Size + SizeDelta;
        }
        set
        {
            var p = ParentRect;
            SizeDelta = value - (AnchorMax - AnchorMin) * p.Size;
        }
    }

    /// <summary>This object's rectangle in its own space (origin at its pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Pivot position in the parent's space; setting it moves the anchored position.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    public void SetSizeWithCurrentAnchors(float width, float height) => Size = new Vector2(width, height);

    /// <summary>Stretches over the whole parent rectangle with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Matrix from this object's space into its parent's space.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale) *
        Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Matrix from this object's space into canvas space (through every ancestor).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>Maps a canvas point into this object's space; false when the scale is degenerate.</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToCanvas;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Axis-aligned bounds in canvas space.</summary>
    public Rect CanvasBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Recomputes the layout cache from the parent's rectangle and matrix, which the layout pass has
    /// just computed, so a pass over the tree costs one step per object instead of a walk to the root.
    /// </summary>
    internal void UpdateLayoutCache(Rect parentRect, in Matrix3x2 parentToCanvas)
    {
        var size = (AnchorMax - AnchorMin) * parentRect.Size + SizeDelta;
        LayoutRect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var position = AnchorReference(parentRect) + AnchoredPosition;
        var local = LocalRotation == 0f
            ? new Matrix3x2(LocalScale.X, 0, 0, LocalScale.Y, position.X, position.Y)
            : Matrix3x2.CreateScale(LocalScale) * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) *
              Matrix3x2.CreateTranslation(position);
        LayoutMatrix = local * parentToCanvas;
    }

    /// <summary>Axis-aligned canvas bounds of <see cref="LayoutRect"/> through <see cref="LayoutMatrix"/>.</summary>
    internal Rect CanvasBoundsFromLayout()
    {
        var r = LayoutRect;
        var m = LayoutMatrix;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private Vector2 AnchorReference() => AnchorReference(ParentRect);

    private Vector2 AnchorReference(Rect p)
    {
        var aMin = p.Min + AnchorMin * p.Size;
        var aMax = p.Min + AnchorMax * p.Size;
        return aMin + (aMax - aMin) * Pivot;
    }
}
