using System.Numerics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// Says that a vertical scroll area holds more below: placed on the scroll area, it shows
/// <see cref="Arrow"/>, bobbing gently, while the content is taller than the viewport and not scrolled to
/// its end, and hides it otherwise. Main thread only.
/// </summary>
public class ScrollHint : Component
{
    public GameObject? Arrow;

    /// <summary>How far the arrow bobs, in canvas units.</summary>
    public float Bob = 6f;

    private ScrollRect? scroll;
    private Vector2 home;

    protected override void Awake()
    {
        scroll = GetComponent<ScrollRect>();
        if (Arrow != null) home = Arrow.Transform.AnchoredPosition;
    }

    protected override void Update()
    {
        if (scroll?.Content is not { } content || Arrow == null) return;
        var viewport = scroll.Viewport ?? scroll.RectTransform;
        var more = content.Size.Y > viewport.Size.Y + 1f && scroll.VerticalNormalizedPosition > 0.01f;
        if (Arrow.ActiveSelf != more) Arrow.SetActive(more);
        if (!more || World is not { } world) return;
        Arrow.Transform.AnchoredPosition = home + new Vector2(0, MathF.Sin((float)world.Clock.UnscaledTime * 4f) * Bob);
    }
}
