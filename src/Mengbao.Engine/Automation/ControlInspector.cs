using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Automation;

/// <summary>
/// What the driver and the tree dump know about a control: shown (active and on the canvas with a
/// size), interactable (not a disabled selectable), top-most hittable at its centre, bounds in canvas
/// units, its type and its text. Call <see cref="Refresh"/> after the tree changed. Main thread only.
/// </summary>
public sealed class ControlInspector
{
    private static readonly Rect CanvasArea = new(-Canvas.DesignWidth / 2, -Canvas.DesignHeight / 2, Canvas.DesignWidth, Canvas.DesignHeight);

    public ControlInspector(UiSystem ui) => Ui = ui;

    public UiSystem Ui { get; }

    public World World => Ui.World;

    /// <summary>Runs the layout pass so bounds and hits match the tree as it is now.</summary>
    public void Refresh() => Ui.UpdateLayout();

    public Rect Bounds(GameObject obj) => obj.Transform.CanvasBoundsFromLayout();

    public Vector2 Centre(GameObject obj) => Bounds(obj).Center;

    public bool IsShown(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        var b = Bounds(obj);
        if (b.Width <= 0 || b.Height <= 0) return false;
        var visible = b.Intersect(CanvasArea);
        return visible.Width > 0 && visible.Height > 0;
    }

    /// <summary>False when the object, or the control it belongs to, is a selectable that does not take input now.</summary>
    public bool IsInteractable(GameObject obj)
    {
        var selectable = obj.GetComponentInParent<Selectable>();
        return selectable == null || selectable.IsInteractable;
    }

    /// <summary>The object a pointer at the control's centre hits, or null.</summary>
    public GameObject? HitAtCentre(GameObject obj) => Ui.Events.RaycastTopMost(Centre(obj));

    /// <summary>True when a pointer at the centre reaches the object itself or something inside it.</summary>
    public bool IsTopMostHittable(GameObject obj) => HitAtCentre(obj) is { } hit && IsSelfOrBelow(hit, obj);

    public static bool IsSelfOrBelow(GameObject hit, GameObject obj)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o == obj) return true;
        return false;
    }

    /// <summary>The class that says what the object is: its first component outside the engine, else its first component.</summary>
    public static string TypeName(GameObject obj)
    {
        foreach (var c in obj.Components)
            if (c.GetType().Namespace?.StartsWith("Mengbao.Engine", StringComparison.Ordinal) != true) return c.GetType().Name;
        return obj.Components.Count > 0 ? obj.Components[0].GetType().Name : nameof(GameObject);
    }

    /// <summary>The text the object shows, or null.</summary>
    public static string? TextOf(GameObject obj) => obj.GetComponent<InputField>()?.Text ?? obj.GetComponent<Text>()?.Value;

    /// <summary>A path from the entry point for messages: names joined by "/".</summary>
    public static string Describe(GameObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o != null && o.Name != ControlPath.EntryPointName; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
