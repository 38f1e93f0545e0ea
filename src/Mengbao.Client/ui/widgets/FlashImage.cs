/*
 * Starts an endless colour loop on the image whenever the component is enabled and kills it when
 * disabled, so each enabling begins again at yellow.
 */
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>An image that flashes yellow, red and blue, <see cref="duration"/> each, while it is active. Main thread only.</summary>
public class FlashImage : Component
{
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);

    public Image? flashImage;

    public float duration = 0.2f;

    public Sequence? sequence;

    protected override void OnEnable()
    {
        flashImage ??= GetComponent<Image>();
        var image = flashImage;
        if (image == null || World == null) return;
        // The last leg also ends on yellow, so the loop restarts without a colour jump; at 0.2 s a
        // leg, one round takes 0.6 s.
        image.Color = Yellow;
        sequence = World.Tweens.Sequence();
        sequence.Append(image.ColorTo(Red, duration).SetEase(Ease.InOutSine))
            .Append(image.ColorTo(Blue, duration).SetEase(Ease.InOutSine))
            .Append(image.ColorTo(Yellow, duration).SetEase(Ease.InOutSine))
            .SetLoops(-1)
            .SetTarget(this);
    }

    protected override void OnDisable()
    {
        // The sequence loops without end, so it must be killed here.
        sequence?.Kill();
        sequence = null;
    }
}
