/*
 * Polls the pointer on each update and rewrites the bound text only when the position, hovered
 * object or held state differs from what was last shown.
 */
using System.Globalization;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Desktop.PointerTest;

/// <summary>The live line under the log: where the pointer is and what the event system hits there.</summary>
public sealed class PointerStatus : Component
{
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison fails and the text is written
    /// even when the pointer rests at (0, 0).
    /// </summary>
    private System.Numerics.Vector2 shownPosition = new(float.NaN);
    private GameObject? shownHit;
    private bool shownHeld;

    public Text? Line { get; set; }

    protected override void Update()
    {
        if (Line == null || Host is not { } host)
        {
            return;
        }

        var events = host.Ui.Events;
        var position = events.Pointer.Position;
        var hit = events.Hovered;
        var held = host.Input.PointerHeld;
        if (position == shownPosition && hit == shownHit && held == shownHeld)
        {
            return;
        }

        (shownPosition, shownHit, shownHeld) = (position, hit, held);
        Line.Value = string.Create(CultureInfo.InvariantCulture,
            $"指针 {InputEventLog.TopLeft(position)}{(held ? " 按下" : "")}  命中 {InputEventLog.PathOf(hit)}");
    }
}
