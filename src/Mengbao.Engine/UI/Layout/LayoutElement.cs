namespace Mengbao.Engine.UI;

/// <summary>
/// Overrides what layout groups read from a child: leave it out of the layout, or give preferred and
/// flexible sizes (negative: not set, use the content's or the current size). Main thread only.
/// </summary>
public sealed class LayoutElement : Runtime.Component
{
    public bool IgnoreLayout { get; set; }
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the spare space a controlling group gives this child (without force-expand).</summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}
