using System.Globalization;
using System.Numerics;
using Mengbao.Client.Resources;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Core.Scene;

/// <summary>
/// The loader of the loading scene: loads the bundle manifest and then every bundle (or joins the load
/// the splash started), shows how many have loaded on a progress bar, starts its spinner <see cref="Delay"/> seconds in, and raises
/// <see cref="EventDef.BaseLoadingComplete"/> with the outcome once. A failure shows
/// <see cref="FailureText"/> and stays. Main thread only.
/// </summary>
public class Loading : Component
{
    private const string AnimateTimer = "Animate";

    /// <summary>Seconds before the spinner starts, so a quick load shows no spinner at all.</summary>
    public float Delay = 0.3f;

    /// <summary>The spinner turned by the animation.</summary>
    public RectTransform? Spinner;

    /// <summary>The bar's fill, anchored on the left of its track; its width follows the progress.</summary>
    public RectTransform? ProgressFill;

    /// <summary>Shows the progress in per cent, if set.</summary>
    public Text? ProgressText;

    /// <summary>Hidden until a load fails.</summary>
    public GameObject? FailureText;

    private Tweener? animation;
    private RectTransform? spinner;
    private float fillWidth;
    private int shownPercent = -1;
    private bool stopped;

    /// <summary>The share of the manifest's bundles that have loaded, 0 to 1.</summary>
    public float Progress { get; private set; }

    protected override void Awake()
    {
        spinner = Spinner;
        if (ProgressFill != null) fillWidth = ProgressFill.SizeDelta.X;
        FailureText?.SetActive(false);
        ShowProgress(0f);
    }

    protected override void Start()
    {
        World!.Timers.Schedule(this, AnimateTimer, Delay, Animate);
        var resources = ResourceManager.Instance;
        if (resources == null)
        {
            Log.Error("Loading: no resource manager in the scene");
            Stop(false);
            return;
        }
        _ = Load(resources);
    }

    protected override void Update()
    {
        if (stopped) return;
        var manifest = ResourceManager.Instance?.Manifest;
        if (manifest == null) return;
        var all = manifest.AllBundles;
        var loaded = 0;
        for (var i = 0; i < all.Count; i++)
            if (ResourceManager.Instance!.GetBundleCounter(all[i]) != null) loaded++;
        ShowProgress(all.Count == 0 ? 1f : (float)loaded / all.Count);
    }

    protected override void OnDestroy() => animation?.Kill();

    private async Task Load(ResourceManager resources)
    {
        var success = await resources.LoadEverything();
        // Always a later frame, even when the splash's load has finished already: the outcome changes
        // the scene, which is not done from inside this component's first frame.
        await new MainLoopResume(Host?.SyncContext ?? SynchronizationContext.Current);
        if (GameObject.IsDestroyed || resources.GameObject is { IsDestroyed: true }) return;
        Stop(success);
    }

    private void Animate()
    {
        if (spinner == null) return;
        animation = spinner.RotateTo(spinner.LocalRotation - 360f, 1.2f).SetEase(Ease.Linear).SetLoops(-1);
    }

    private void Stop(bool success)
    {
        if (stopped) return;
        stopped = true;
        World?.Timers.Cancel(this, AnimateTimer);
        animation?.Kill();
        animation = null;
        if (success) ShowProgress(1f);
        else FailureText?.SetActive(true);
        EventManager.Instance.Send(EventDef.BaseLoadingComplete, success);
    }

    private void ShowProgress(float progress)
    {
        Progress = Math.Clamp(progress, 0f, 1f);
        var percent = (int)(Progress * 100f);
        if (percent == shownPercent) return;
        shownPercent = percent;
        if (ProgressFill != null) ProgressFill.SizeDelta = new Vector2(fillWidth * Progress, ProgressFill.SizeDelta.Y);
        if (ProgressText != null) ProgressText.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
