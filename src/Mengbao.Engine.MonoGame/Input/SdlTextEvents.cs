using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Mengbao.Engine.MonoGame.Input;

/// <summary>
/// Collects SDL's text input and text editing events straight from SDL (an event watch), because
/// MonoGame's TextInput hands over one UTF-16 unit per event and loses characters above U+FFFF (emoji,
/// rare CJK), and MonoGame does not pass on the input method's composition at all. SDL calls the watch on
/// the main thread while MonoGame pumps events; <see cref="Drain"/> and <see cref="TakeComposition"/> then
/// move what arrived into the frame. The same watch notes when the window was exposed, so the host draws
/// an unchanged screen again. One instance per process.
/// </summary>
internal static unsafe partial class SdlTextEvents
{
    private const uint WindowEvent = 0x200;
    private const byte WindowExposedEvent = 3; // SDL_WindowEvent.event, the byte after type, timestamp and window id
    private const uint TextEditingEvent = 0x302;
    private const uint TextInputEvent = 0x303;
    private const int TextOffset = 12; // type, timestamp, window id, then char text[32]
    private const int TextSize = 32;
    private const int EditStartOffset = TextOffset + TextSize; // then int start, int length

    private static readonly StringBuilder Pending = new();
    private static readonly StringBuilder Composing = new();
    private static readonly Lock Gate = new();
    private static int composingCursor;
    private static bool compositionChanged;
    private static bool installed;
    private static bool exposed;

    /// <summary>True once since the window's contents were lost (exposed) and must be drawn again.</summary>
    public static bool TakeExposed()
    {
        lock (Gate)
        {
            var was = exposed;
            exposed = false;
            return was;
        }
    }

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

    /// <summary>The composition, when it changed since the last call: its text and the cursor in UTF-16 units.</summary>
    public static bool TakeComposition(out string text, out int cursor)
    {
        lock (Gate)
        {
            text = compositionChanged ? Composing.ToString() : "";
            cursor = composingCursor;
            var changed = compositionChanged;
            compositionChanged = false;
            return changed;
        }
    }

    /// <summary>Takes one SDL event as laid out in memory (the first 56 bytes of an SDL_Event).</summary>
    internal static void Handle(ReadOnlySpan<byte> sdlEvent)
    {
        var type = BinaryPrimitives.ReadUInt32LittleEndian(sdlEvent);
        if (type == WindowEvent && sdlEvent[12] == WindowExposedEvent)
        {
            lock (Gate) exposed = true;
        }
        else if (type == TextInputEvent)
        {
            lock (Gate) TypedText.AppendUtf8(Pending, sdlEvent.Slice(TextOffset, TextSize));
        }
        else if (type == TextEditingEvent)
        {
            // Two forms arrive. With a length of 0 the event holds the whole composition and start is the
            // cursor in characters (Windows, macOS). On Linux SDL cuts an input method's composition into
            // pieces of at most 31 bytes, each with its offset in characters as start and its length, and
            // tells no cursor: the pieces are joined and the cursor put at the end, where typing goes on.
            var start = BinaryPrimitives.ReadInt32LittleEndian(sdlEvent[EditStartOffset..]);
            var length = BinaryPrimitives.ReadInt32LittleEndian(sdlEvent[(EditStartOffset + 4)..]);
            lock (Gate)
            {
                if (length <= 0 || start <= 0) Composing.Clear();
                TypedText.AppendUtf8(Composing, sdlEvent.Slice(TextOffset, TextSize));
                composingCursor = length <= 0 ? TypedText.Utf16Index(Composing, start) : Composing.Length;
                compositionChanged = true;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        Handle(new ReadOnlySpan<byte>((byte*)sdlEvent, SdlEventSize));
        return 1;
    }

    private const int SdlEventSize = 56;

    [LibraryImport("SDL2", EntryPoint = "SDL_AddEventWatch")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);
}
