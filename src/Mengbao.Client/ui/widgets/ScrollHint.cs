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
        var viewport = scroll.Viewport ?? scroll.RectTransform;
        var vertical = scroll.Vertical;
        var overflows = vertical ? content.Size.Y > viewport.Size.Y + 1f : content.Size.X > viewport.Size.X + 1f;
        // Vertical positions run from 1 at the top to 0 at the bottom; horizontal ones from 0 at the left.
        var along = vertical ? 1f - scroll.VerticalNormalizedPosition : scroll.HorizontalNormalizedPosition;
        var wave = World is { } world ? MathF.Sin((float)world.Clock.UnscaledTime * 4f) * Bob : 0f;
        var offset = vertical ? new Vector2(0, wave) : new Vector2(wave, 0);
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
