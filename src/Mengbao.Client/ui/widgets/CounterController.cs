using System.Globalization;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>A countdown text: <see cref="Play"/> counts from <see cref="Duration"/> to 0 in seconds, then calls <see cref="OnCounterComplete"/>. Main thread only.</summary>
public class CounterController : Component
{
    public int Duration = 10;

    public Text? CounterText;

    public CouterComplete? OnCounterComplete;

    public void Play()
    {
        var world = World;
        if (world == null) return;
        world.Tweens.Kill(this);
        world.Tweens.Value((float)Duration, 0f, Duration, Show)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() => OnCounterComplete?.Invoke());
    }

    /// <summary>Ends the running countdown at once, with its end: the text shows 0 and <see cref="OnCounterComplete"/> runs.</summary>
    public void Stop() => World?.Tweens.Complete(this);

    private void Show(float value)
    {
        if (CounterText != null) CounterText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", (int)value);
    }
}
