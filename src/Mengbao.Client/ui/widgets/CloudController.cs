using System.Numerics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>A cloud that drifts across the canvas from just outside one edge to just outside the other, pausing between trips. Main thread only.</summary>
public class CloudController : Component
{
    public RectTransform? CanvasRect;

    public float MinDuration = 20f;

    public float MaxDuraiton = 40f;

    public float MinBornTime = 0f;

    public float MaxBornTime = 5f;

    /// <summary>The leftmost and rightmost x: just outside the canvas edges.</summary>
    public Vector2 range;

    public RectTransform? cloudRect;

    protected override void Awake()
    {
        cloudRect = RectTransform;
        var canvasWidth = CanvasRect?.Size.X ?? Canvas.DesignWidth;
        var half = canvasWidth / 2f + cloudRect.Size.X / 2f;
        range = new Vector2(-half, half);
    }

    protected override void Start()
    {
        var world = World!;
        var rect = cloudRect!;
        var startX = world.Random.Value < 0.5f ? range.X : range.Y;
        rect.AnchoredPosition = new Vector2(startX, rect.AnchoredPosition.Y);
        var wait = world.Random.Range(MinBornTime, MaxBornTime);
        var travel = world.Random.Range(MinDuration, MaxDuraiton);
        world.Tweens.Sequence()
            .AppendInterval(wait)
            .Append(rect.MoveXTo(-startX, travel).SetEase(Ease.Linear))
            .AppendCallback(() => rect.AnchoredPosition = new Vector2(startX, rect.AnchoredPosition.Y))
            .SetLoops(-1)
            .SetTarget(this);
    }
}
