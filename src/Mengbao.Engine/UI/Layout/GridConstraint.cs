namespace Mengbao.Engine.UI;

/// <summary>How a <see cref="GridLayoutGroup"/> finds its number of columns and rows.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width (rows first) or rows as fit the height (columns first).</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
