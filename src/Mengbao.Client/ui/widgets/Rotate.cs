using System.Numerics;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// A spinner turning 100 degrees a second about the vertical axis. The canvas is flat, so the turn
/// about y shows as the width following cos(y); x and z are kept as they were.
/// </summary>
public class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    public Vector3 angle;

    private float restingWidthScale = 1f;

    protected override void Start()
    {
        angle = new Vector3(0f, 0f, RectTransform.LocalRotation);
        restingWidthScale = RectTransform.LocalScale.X;
    }

    protected override void Update()
    {
        var world = World;
        if (world == null) return;
        angle.Y = (angle.Y + DegreesPerSecond * world.Clock.DeltaTime) % 360f;
        var scale = RectTransform.LocalScale;
        RectTransform.LocalScale = new Vector2(restingWidthScale * MathF.Cos(angle.Y * MathF.PI / 180f), scale.Y);
        RectTransform.LocalRotation = angle.Z;
    }
}
