namespace Mengbao.Engine.MonoGame.Platform;

/// <summary>Picks SDL's video driver before SDL starts its video, and tells afterwards whether it is the offscreen one.</summary>
internal static class SdlVideo
{
    public const string Offscreen = "offscreen";

    /// <summary>
    /// Asks for the offscreen driver when it is always wanted, or when it is wanted without a display and
    /// no display is named (which spares SDL its futile X11 and Wayland attempts). A driver the user named
    /// in SDL_VIDEODRIVER is kept unless offscreen is always wanted. Call before the game object exists.
    /// </summary>
    public static void Choose(OffscreenUse use)
    {
        var chosenByUser = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"));
        if (use == OffscreenUse.Always || (use == OffscreenUse.WithoutDisplay && !chosenByUser && !DisplayNamed()))
            Sdl.SetHintOverride("SDL_VIDEODRIVER", Offscreen);
    }

    /// <summary>True once SDL's video runs on its offscreen driver: it took it when asked, or fell back to it without a usable display.</summary>
    public static bool IsOffscreen() => Sdl.CurrentVideoDriver() == Offscreen;

    /// <summary>Whether the environment names a display to open windows on (always true outside Linux and the BSDs).</summary>
    public static bool DisplayNamed()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
               || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
