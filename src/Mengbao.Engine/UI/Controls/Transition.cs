namespace Mengbao.Engine.UI;

/// <summary>How a control shows its <see cref="SelectionState"/>.</summary>
public enum Transition
{
    None,

    /// <summary>Tints the target graphic with the state's colour from <see cref="Selectable.Colors"/>.</summary>
    ColorTint,

    /// <summary>Scales the control by the state's factor from <see cref="Selectable.Scales"/>.</summary>
    Scale,
}
