using Mengbao.Client.Resources;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Core.Scene;

/// <summary>
/// The start animation of the first scene: the logo grows in, rests a moment, and at the end
/// <see cref="EventDef.BaseSplashComplete"/> is raised with this object's name. Runs once, from the
/// object's first frame, which also starts loading the bundles, so the load runs while the splash shows
/// and the loading scene after it mostly finds them loaded. Main thread only.
/// </summary>
public class Splash : Component
{
    /// <summary>The animated logo; without one the splash only waits <see cref="Duration"/>.</summary>
    public RectTransform? Logo;

    /// <summary>Seconds from the first frame to the end of the animation.</summary>
    public float Duration = 0.3f;

    /// <summary>Part of <see cref="Duration"/> the logo takes to grow in; the rest it rests.</summary>
    public float GrowFraction = 0.5f;

    private bool completed;

    protected override void Start()
    {
        if (ResourceManager.Instance is { } resources)
        {
            resources.WarmTemplates = FirstScreen.Templates();
            _ = resources.LoadEverything();
        }
        var grow = Math.Clamp(GrowFraction, 0f, 1f) * Duration;
        if (Logo != null && grow > 0f)
        {
            Logo.LocalScale = new System.Numerics.Vector2(0.4f);
            Logo.ScaleTo(1f, grow).SetEase(Ease.OutBack).ThenWait(Duration - grow).ThenCall(onSplashComplete);
        }
        else
        {
            World!.Timers.Schedule(this, nameof(onSplashComplete), Duration, onSplashComplete);
        }
    }

    /// <summary>The end of the animation: raises <see cref="EventDef.BaseSplashComplete"/> once.</summary>
    public void onSplashComplete()
    {
        if (completed) return;
        completed = true;
        EventManager.Instance.Send(EventDef.BaseSplashComplete, Name);
    }
}
