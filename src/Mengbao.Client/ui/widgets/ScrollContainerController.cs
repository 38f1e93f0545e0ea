using Mengbao.Engine.Runtime;
using Mengbao.Engine.Tween;
using Mengbao.Engine.UI;
using Mengbao.Protocol.Http;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// A horizontal scroller of selectable items with a left and a right button that move it by half its
/// range. <see cref="Setup"/> enables the items whose positions the question list names. Main thread only.
/// </summary>
public class ScrollContainerController : Component
{
    public GetBabyListResponse? BabyListResponse;

    public GetQuestionListResponse? QuestionListResponse;

    public Button? Left;

    public Button? Right;

    public GameObject? Root;

    public ScrollRect? Rect;

    public bool EnableMask;

    public int Count;

    public float Duration = 0.3f;

    public int LastSelectedActor = -1;

    public List<SelectedItemController> ActorList = [];

    public Action<GameObject, int, bool>? OnLastClicked;

    protected override void Awake() => ActorList = GameObject.GetComponentsInChildren<SelectedItemController>(includeInactive: true);

    // The buttons are wired when the object starts, after a view's set-up has wired (and reset) its own buttons.
    protected override void Start()
    {
        Left?.OnClick.AddListener(OnLeftButtonClicked);
        Right?.OnClick.AddListener(OnRightButtonClicked);
    }

    public void Setup()
    {
        foreach (var actor in ActorList)
        {
            actor.Enable(false);
            actor.OnClick -= OnActorClick;
            actor.OnClick += OnActorClick;
        }
        if (QuestionListResponse == null) return;
        foreach (var record in QuestionListResponse.data)
        {
            var i = record.id - 1;
            if (i >= 0 && i < ActorList.Count) ActorList[i].Enable(true);
        }
    }

    public void Cleanup()
    {
        foreach (var actor in ActorList) actor.OnClick -= OnActorClick;
    }

    public void OnLeftButtonClicked()
    {
        if (Rect == null) return;
        var position = Rect.HorizontalNormalizedPosition;
        if (position > 0) ScrollTo(position - 0.5f);
    }

    public void OnRightButtonClicked()
    {
        if (Rect == null) return;
        var position = Rect.HorizontalNormalizedPosition;
        if (position < 1) ScrollTo(position + 0.5f);
    }

    private void ScrollTo(float target)
    {
        var rect = Rect!;
        World?.Tweens.Kill(this);
        World?.Tweens.To(() => rect.HorizontalNormalizedPosition, v => rect.HorizontalNormalizedPosition = v, target, Duration).SetId(this);
    }

    private void OnActorClick(SelectedItemController actor, bool enable)
    {
        var i = ActorList.IndexOf(actor);
        if (i < 0) return;
        LastSelectedActor = i;
        OnLastClicked?.Invoke(actor.GameObject, i, enable);
    }
}
