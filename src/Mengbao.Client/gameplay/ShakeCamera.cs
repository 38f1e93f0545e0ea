using System.Numerics;
using Mengbao.Engine.Runtime;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// Shakes its object about where it first stood (its anchored position and rotation): <see cref="cycleCount"/> sine cycles of
/// <see cref="cycleTime"/> seconds, fading out linearly unless <see cref="fixShake"/>, then back to the
/// start. Position uses x and y of <see cref="positionShake"/>, the angle the z of <see cref="angleShake"/>.
/// Idle until <see cref="StartShake"/>. Main thread only.
/// </summary>
public class ShakeCamera : Component
{
    public Vector3 positionShake;

    public Vector3 angleShake;

    public float cycleTime = 0.2f;

    public int cycleCount = 6;

    public bool fixShake;

    public bool unscaleTime;

    /// <summary>A full sine per cycle, so the object moves to both sides; a half sine keeps it on one side.</summary>
    public bool bothDir = true;

    /// <summary>When positive, overrides <see cref="cycleCount"/> (rounded) at the next <see cref="StartShake"/>.</summary>
    public float fCycleCount;

    public bool autoDisable = true;

    public bool isrun;

    public float currentTime;

    public int curCycle;

    public Vector3 curPositonShake;

    public Vector3 curAngleShake;

    public Vector3 startPosition;

    public Vector3 startAngles;

    private bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        var rect = RectTransform;
        startPosition = new Vector3(rect.AnchoredPosition, 0f);
        startAngles = new Vector3(0f, 0f, rect.LocalRotation);
        isrun = false;
        currentTime = 0f;
        curCycle = 0;
    }

    public void StartShake()
    {
        OnEnable();
        currentTime = 0f;
        curCycle = 0;
        curPositonShake = positionShake;
        curAngleShake = angleShake;
        BackToStart();
        if (fCycleCount > 0f) cycleCount = (int)MathF.Round(fCycleCount);
        isrun = true;
    }

    protected override void Update()
    {
        if (!isrun || World is not { } world) return;
        if (curCycle >= cycleCount || cycleTime <= 0f)
        {
            if (autoDisable) isrun = false;
            return;
        }
        currentTime += unscaleTime ? world.Clock.UnscaledDeltaTime : world.Clock.DeltaTime;
        while (currentTime >= cycleTime)
        {
            currentTime -= cycleTime;
            curCycle++;
            if (curCycle >= cycleCount)
            {
                BackToStart();
                return;
            }
            if (fixShake) continue;
            var left = (float)(cycleCount - curCycle) / cycleCount;
            curPositonShake = positionShake * left;
            curAngleShake = angleShake * left;
        }
        var s = MathF.Sin(currentTime * (bothDir ? 2f * MathF.PI : MathF.PI) / cycleTime);
        var rect = RectTransform;
        if (positionShake != Vector3.Zero)
        {
            var p = startPosition + curPositonShake * s;
            rect.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        if (angleShake != Vector3.Zero) rect.LocalRotation = startAngles.Z + curAngleShake.Z * s;
    }

    private void BackToStart()
    {
        var rect = RectTransform;
        rect.AnchoredPosition = new Vector2(startPosition.X, startPosition.Y);
        rect.LocalRotation = startAngles.Z;
    }
}
