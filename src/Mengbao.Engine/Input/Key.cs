namespace Mengbao.Engine.Input;

/// <summary>The keys the engine reacts to; the backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    A,
    C,
    V,
    X,
    F11,
    F12,
    F3,
}
