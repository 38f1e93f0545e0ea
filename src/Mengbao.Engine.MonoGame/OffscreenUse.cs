namespace Mengbao.Engine.MonoGame;

/// <summary>When the game renders offscreen, without a window (SDL's offscreen video over EGL).</summary>
public enum OffscreenUse
{
    /// <summary>Always in a window: without a usable display the host fails with <see cref="NoDisplayException"/>.</summary>
    Never,

    /// <summary>In a window where a display can be used, offscreen where none can (automation scripts).</summary>
    WithoutDisplay,

    /// <summary>Always offscreen, even where a display exists.</summary>
    Always,
}
