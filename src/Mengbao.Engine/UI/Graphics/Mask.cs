namespace Mengbao.Engine.UI;

/// <summary>
/// Clips the object's descendants to its rectangle (its axis-aligned bounds on the canvas), for drawing
/// and for pointer hits. The object's own graphic is drawn unclipped. Main thread only.
/// </summary>
public sealed class Mask : Runtime.Component
{
}
