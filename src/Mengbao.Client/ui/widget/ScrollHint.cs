using System.Numerics;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Client.UI.Widgets;

/// <summary>
/// A small arrow at the foot of a vertical scroll area that says there is more below: its picture shows,
/// bobbing gently, while the content is taller than the viewport and not scrolled to its end, and hides
/// otherwise. The object stays active (it checks every frame) and only its picture is switched. Main thread only.
/// </summary>
public class ScrollHint : Component
{
    public ScrollRect? Scroll;

    public Image? Arrow;

    /// <summary>How far the arrow bobs, in canvas units.</summary>
    public float Bob = 6f;

    private Vector2 home;

    /// <summary>True while the arrow is shown.</summary>
    public bool IsShowing => Arrow is { Enabled: true };

    protected override void Awake() => home = RectTransform.AnchoredPosition;

    protected override void Update()
    {
        if (Scroll?.Content is not { } content || Arrow == null) return;
        var viewport = Scroll.Viewport ?? Scroll.RectTransform;
        var more = content.Size.Y > viewport.Size.Y + 1f && Scroll.VerticalNormalizedPosition > 0.01f;
        Arrow.Enabled = more;
        if (!more || World is not { } world) return;
        var t = (float)world.Clock.UnscaledTime;
        RectTransform.AnchoredPosition = home + new Vector2(0, MathF.Sin(t * 4f) * Bob);
    }
}
