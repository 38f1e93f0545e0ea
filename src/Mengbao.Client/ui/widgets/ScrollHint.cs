using System.Numerics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// Says that a scroll area holds more than it shows: placed on the scroll area, it shows
/// <see cref="Arrow"/>, bobbing gently, while there is more below (a vertical area) or to the right (a
/// horizontal one), and <see cref="BackArrow"/> while there is more above or to the left; each hides
/// otherwise. Main thread only.
/// </summary>
public class ScrollHint : Component
{
    /// <summary>Shown while the area can scroll on towards its end.</summary>
    public GameObject? Arrow;

    /// <summary>Optional: shown while the area can scroll back towards its start.</summary>
    public GameObject? BackArrow;

    /// <summary>How far the arrows bob, in canvas units.</summary>
    public float Bob = 6f;

    private ScrollRect? scroll;
    private Vector2 home;
    private Vector2 backHome;

    protected override void Awake()
    {
        scroll = GetComponent<ScrollRect>();
        if (Arrow != null) home = Arrow.Transform.AnchoredPosition;
        if (BackArrow != null) backHome = BackArrow.Transform.AnchoredPosition;
    }

    protected override void Update()
    {
        if (scroll?.Content is not { } content) return;
        var overflows = ScrollAxis.Hidden(scroll, content) > 1f;
        var along = ScrollAxis.Along(scroll);
        var wave = World is { } world ? MathF.Sin((float)world.Clock.UnscaledTime * 4f) * Bob : 0f;
        var offset = scroll.Vertical ? new Vector2(0, wave) : new Vector2(wave, 0);
        Show(Arrow, overflows && along < 0.99f, home + offset);
        Show(BackArrow, overflows && along > 0.01f, backHome - offset);
    }

    private static void Show(GameObject? arrow, bool more, Vector2 position)
    {
        if (arrow == null) return;
        if (arrow.ActiveSelf != more) arrow.SetActive(more);
        if (more) arrow.Transform.AnchoredPosition = position;
    }
}
