using System.Numerics;
using Mengbao.Engine.Runtime;

namespace Mengbao.Engine.Input;

/// <summary>
/// The state of the pointer handed to event handlers. One instance per event system, reused every
/// frame: read it inside the handler, do not keep it. Positions are in canvas units (y up).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position this frame.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame in notches (positive: up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The top-most hit object under the pointer this frame, if any.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The top-most hit object when the press began.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>True between a begin-drag and its end-drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Seconds since the press began (unscaled).</summary>
    public float PressDuration { get; internal set; }
}
