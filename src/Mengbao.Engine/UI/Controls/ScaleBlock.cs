namespace Mengbao.Engine.UI;

/// <summary>The scale factor of each <see cref="SelectionState"/>, applied to the control's resting scale.</summary>
public readonly record struct ScaleBlock(float Normal, float Highlighted, float Pressed, float Selected, float Disabled)
{
    public static ScaleBlock Default => new(1f, 1f, 0.92f, 1f, 1f);

    public float For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
