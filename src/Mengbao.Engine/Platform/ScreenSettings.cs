namespace Mengbao.Engine.Platform;

/// <summary>
/// Display settings the game asks for and the backend applies. Main thread only; the backend listens
/// to <see cref="Changed"/>.
/// </summary>
public sealed class ScreenSettings
{
    /// <summary>The sleep timeout that keeps the screen from ever dimming or locking.</summary>
    public const int NeverSleep = -1;

    /// <summary>The platform's own screen timeout.</summary>
    public const int SystemSetting = -2;

    private int sleepTimeout = SystemSetting;

    public event Action? Changed;

    /// <summary><see cref="NeverSleep"/>, <see cref="SystemSetting"/>, or seconds.</summary>
    public int SleepTimeout
    {
        get => sleepTimeout;
        set
        {
            if (sleepTimeout == value) return;
            sleepTimeout = value;
            Changed?.Invoke();
        }
    }
}
