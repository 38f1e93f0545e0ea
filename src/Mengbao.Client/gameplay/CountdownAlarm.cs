using System.Numerics;
using Mengbao.Client.UI.Widgets;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// Turns a countdown's clock red and makes it beat while <see cref="AlarmSeconds"/> or fewer seconds are
/// left (and more than 0), so that a child sees time running out; otherwise the clock is its normal
/// picture. Reads the seconds its <see cref="CounterController"/> shows. Main thread only.
/// </summary>
public class CountdownAlarm : Component
{
    public int AlarmSeconds = 5;

    public Sprite? Normal;

    public Sprite? Alarm;

    private CounterController? counter;
    private Image? clock;
    private bool alarming;

    public bool IsAlarming => alarming;

    protected override void Awake()
    {
        counter = GetComponent<CounterController>();
        clock = GetComponent<Image>();
    }

    protected override void Update()
    {
        var shown = counter?.CounterText?.Value;
        var alarm = int.TryParse(shown, out var seconds) && seconds > 0 && seconds <= AlarmSeconds;
        if (alarm == alarming) return;
        alarming = alarm;
        if (clock != null && (alarm ? Alarm : Normal) is { } picture) clock.Sprite = picture;
        var rect = RectTransform;
        World?.Tweens.Kill(rect);
        rect.LocalScale = Vector2.One;
        if (alarm) rect.ScaleTo(1.15f, 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        World?.Tweens.Kill(RectTransform);
        RectTransform.LocalScale = Vector2.One;
        alarming = false;
        if (clock != null && Normal != null) clock.Sprite = Normal;
    }
}
