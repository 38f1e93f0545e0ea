using Mengbao.Engine.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Mengbao.Engine.MonoGame.Input;

/// <summary>MonoGame's key codes onto the engine's keys; keys the engine does not know map to <see cref="Key.None"/>.</summary>
internal static class KeyMap
{
    public static Key From(Keys key) => key switch
    {
        Keys.Escape => Key.Escape,
        Keys.Enter => Key.Enter,
        Keys.Back => Key.Backspace,
        Keys.Delete => Key.Delete,
        Keys.Tab => Key.Tab,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
        Keys.A => Key.A,
        Keys.C => Key.C,
        Keys.V => Key.V,
        Keys.X => Key.X,
        Keys.F11 => Key.F11,
        Keys.F12 => Key.F12,
        Keys.F3 => Key.F3,
        _ => Key.None,
    };
}
