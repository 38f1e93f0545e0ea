namespace Mengbao.Engine.MonoGame.Platform;

/// <summary>A plain error message box that needs no graphics device (SDL's own).</summary>
public static class ErrorBox
{
    /// <summary>Shows the box and waits for it to be closed; false when no box could be shown (no display).</summary>
    public static bool TryShow(string title, string message) => Sdl.TryShowError(title, message);
}
