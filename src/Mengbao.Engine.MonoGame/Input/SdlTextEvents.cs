using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Mengbao.Engine.MonoGame.Input;

/// <summary>
/// Collects SDL's text input events straight from SDL (an event watch), because MonoGame's TextInput
/// hands over one UTF-16 unit per event and loses characters above U+FFFF (emoji, rare CJK). SDL calls
/// the watch on the main thread while MonoGame pumps events; <see cref="Drain"/> then moves the text
/// into the frame. One instance per process.
/// </summary>
internal static unsafe partial class SdlTextEvents
{
    private const uint TextInputEvent = 0x303;
    private const int TextOffset = 12; // type, timestamp, window id, then char text[32]
    private const int TextSize = 32;

    private static readonly StringBuilder Pending = new();
    private static readonly Lock Gate = new();
    private static bool installed;

    /// <summary>Starts collecting; false when SDL refused (the caller then uses MonoGame's TextInput).</summary>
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

    /// <summary>Moves the text typed since the last call into <paramref name="into"/>.</summary>
    public static void Drain(StringBuilder into)
    {
        lock (Gate)
        {
            into.Append(Pending);
            Pending.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if (*(uint*)sdlEvent == TextInputEvent)
        {
            lock (Gate) TypedText.AppendUtf8(Pending, new ReadOnlySpan<byte>((byte*)sdlEvent + TextOffset, TextSize));
        }
        return 1;
    }

    [LibraryImport("SDL2", EntryPoint = "SDL_AddEventWatch")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);
}
