namespace Mengbao.Engine.Platform;

/// <summary>
/// Quit and focus notifications between the backend and the game. The game asks to quit with
/// <see cref="RequestQuit"/>; the backend polls <see cref="QuitRequested"/>, and calls
/// <see cref="NotifyQuitting"/> once (whatever ended the run: the request, closing the window) and
/// <see cref="NotifyFocus"/> when the window gains or loses focus. Main thread only.
/// </summary>
public sealed class ApplicationEvents
{
    public bool QuitRequested { get; private set; }

    public bool IsQuitting { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with true when the application gains focus, false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once, when the application is about to end.</summary>
    public event Action? Quitting;

    public void RequestQuit() => QuitRequested = true;

    public void NotifyFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        FocusChanged?.Invoke(focus);
    }

    public void NotifyQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Quitting?.Invoke();
    }
}
