/*
 * Start builds one endlessly repeating tween sequence, which OnEnable and OnDisable play and pause
 * and OnDestroy kills. Each round first restores the initial text, then runs an integer from the
 * starting counter to EndCounter, and OnStep appends a dot when that integer changes.
 */
using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>A waiting text that grows trailing dots, one more each step up to <see cref="EndCounter"/> a second, over and over while active. Main thread only.</summary>
public class TextAnimationController : Component
{
    public Text? searchText;

    public int counter;

    public int lastCounter;

    public int EndCounter = 3;

    public string initText = "";

    private Sequence? loop;

    protected override void Start()
    {
        searchText ??= GetComponent<Text>();
        initText = searchText?.Value ?? "";
        var world = World!;
        // Captured because OnStep overwrites counter, while each round must restart from the same
        // number.
        var start = counter;
        loop = world.Tweens.Sequence();
        loop.AppendCallback(Restore)
            .Append(world.Tweens.Value(start, EndCounter, 1f, OnStep).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetTarget(this);
        if (!IsActiveAndEnabled) loop.Pause();

        void Restore()
        {
            lastCounter = counter = start;
            if (searchText != null) searchText.Value = initText;
        }
    }

    protected override void OnEnable() => loop?.Play();

    protected override void OnDisable() => loop?.Pause();

    protected override void OnDestroy() => loop?.Kill();

    private void OnStep(int value)
    {
        // The tween may report one value repeatedly; from 0 to 3, only reaching 1, 2 and 3 adds
        // dots.
        if (value == lastCounter) return;
        counter = lastCounter = value;
        if (searchText != null) searchText.Value += ".";
    }
}
