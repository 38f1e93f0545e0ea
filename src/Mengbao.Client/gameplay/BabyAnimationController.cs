using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.Gameplay;

/// <summary>
/// Pets that rock from −<see cref="RotateZ"/> to +<see cref="RotateZ"/> degrees and back without end, and
/// a marker that walks from pet to pet and back to the first, <see cref="Duration"/> seconds a step. The
/// pictures and the marker are siblings, so the marker goes to each picture's anchored position. Runs
/// while the object is active and pauses while it is not. Main thread only.
/// </summary>
public class BabyAnimationController : Component
{
    public RectTransform? Search;

    /// <summary>Seconds of one marker move.</summary>
    public float Duration = 0.6f;

    /// <summary>Seconds of one rock, one way.</summary>
    public float RotateDuration = 0.5f;

    public float RotateZ = 8f;

    public List<RectTransform> BabyList = [];

    private bool built;

    protected override void Awake()
    {
        if (Search != null && BabyList.Count > 0) Search.AnchoredPosition = BabyList[0].AnchoredPosition;
    }

    protected override void OnEnable()
    {
        var world = World;
        if (world == null) return;
        if (built)
        {
            world.Tweens.Play(this);
            return;
        }
        built = true;
        foreach (var baby in BabyList)
        {
            baby.LocalRotation = -RotateZ;
            baby.RotateTo(RotateZ, RotateDuration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        }
        if (Search == null || BabyList.Count < 2) return;
        var walk = world.Tweens.Sequence();
        for (var i = 1; i <= BabyList.Count; i++)
            walk.Append(Search.MoveTo(BabyList[i % BabyList.Count].AnchoredPosition, Duration).SetEase(Ease.Linear));
        walk.SetLoops(-1).SetTarget(this);
    }

    protected override void OnDisable() => World?.Tweens.Pause(this);

    protected override void OnDestroy() => World?.Tweens.Kill(this);
}
