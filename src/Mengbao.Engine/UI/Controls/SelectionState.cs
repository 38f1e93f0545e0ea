namespace Mengbao.Engine.UI;

/// <summary>The look of a control, derived from its flags in this order of precedence.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
