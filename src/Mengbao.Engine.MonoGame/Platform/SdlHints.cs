namespace Mengbao.Engine.MonoGame.Platform;

/// <summary>The SDL behaviour the game wants, set through SDL before the game object (and SDL's video) starts.</summary>
internal static class SdlHints
{
    public static void Apply()
    {
        // Touch screens deliver SDL's emulated mouse, which the game treats as its pointer.
        Sdl.SetHint("SDL_TOUCH_MOUSE_EVENTS", "1");
        // The click that focuses the window also counts, as children expect.
        Sdl.SetHint("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
        // Borderless fullscreen must stay up when another window takes focus.
        Sdl.SetHint("SDL_VIDEO_MINIMIZE_ON_FOCUS_LOSS", "0");
        // The IME draws its own candidate list at the rectangle we give it.
        Sdl.SetHint("SDL_IME_SHOW_UI", "1");
        Sdl.SetHint("SDL_APP_NAME", "Mengbao");
        Sdl.SetHint("SDL_AUDIO_DEVICE_APP_NAME", "Mengbao");
    }
}
