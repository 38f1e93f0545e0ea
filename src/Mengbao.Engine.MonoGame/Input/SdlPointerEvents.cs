using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mengbao.Engine.MonoGame.Input;

/// <summary>
/// Watches SDL's primary-button events, because MonoGame's mouse state is read once a frame: a quick tap
/// whose press and release both fall between two frames (a child's tap on a touch screen, a light click on
/// a touchpad) would never be seen as held. SDL calls the watch on the main thread while MonoGame pumps
/// events; <see cref="TakeTap"/> reports such a tap once. One instance per process.
/// </summary>
internal static unsafe partial class SdlPointerEvents
{
    private const uint ButtonDownEvent = 0x401;
    private const uint ButtonUpEvent = 0x402;
    private const int ButtonOffset = 16; // type, timestamp, window id, which, then Uint8 button
    private const int XOffset = 20;
    private const int YOffset = 24;
    private const byte LeftButton = 1;
    private const int SdlEventSize = 56;

    private static readonly Lock Gate = new();
    private static bool installed;
    private static bool pressed;
    private static bool tapped;
    private static (int X, int Y) pressAt;

    /// <summary>Starts watching; false when SDL refused (taps shorter than a frame are then missed).</summary>
    public static bool Install()
    {
        if (installed) return true;
        Platform.Sdl.EnsureResolver();
        try
        {
            SDL_AddEventWatch(&OnEvent, IntPtr.Zero);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            installed = false;
        }
        return installed;
    }

    /// <summary>
    /// True once for a press and release of the primary button that both came since the last call, with
    /// where the press was in window points; a press still held is not a tap (the frame's state shows it).
    /// </summary>
    public static bool TakeTap(out (int X, int Y) at)
    {
        lock (Gate)
        {
            at = pressAt;
            var tap = tapped;
            tapped = false;
            return tap;
        }
    }

    /// <summary>Forgets what came before: the frame's own state covers it.</summary>
    public static void Reset()
    {
        lock (Gate) pressed = tapped = false;
    }

    /// <summary>Takes one SDL event as laid out in memory (the first 56 bytes of an SDL_Event).</summary>
    internal static void Handle(ReadOnlySpan<byte> sdlEvent)
    {
        var type = BinaryPrimitives.ReadUInt32LittleEndian(sdlEvent);
        if (type is not (ButtonDownEvent or ButtonUpEvent) || sdlEvent[ButtonOffset] != LeftButton) return;
        lock (Gate)
        {
            if (type == ButtonDownEvent)
            {
                pressed = true;
                pressAt = (BinaryPrimitives.ReadInt32LittleEndian(sdlEvent[XOffset..]), BinaryPrimitives.ReadInt32LittleEndian(sdlEvent[YOffset..]));
            }
            else if (pressed)
            {
                pressed = false;
                tapped = true;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        Handle(new ReadOnlySpan<byte>((byte*)sdlEvent, SdlEventSize));
        return 1;
    }

    [LibraryImport("SDL2", EntryPoint = "SDL_AddEventWatch")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);
}
