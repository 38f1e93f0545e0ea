/*
 * Binds a handful of SDL2 functions and wraps the ones whose raw result, pointer or failure needs
 * translating into C# terms. The static constructor registers Resolve for the whole assembly, so
 * the first call to a method here, EnsureResolver included, decides how SDL2 is found for imports
 * declared in other classes too. Resolve tries the application's own folders and then the
 * system's. Finding the copy MonoGame uses matters because SDL keeps hints, video and text input
 * state inside the loaded library, and a second copy would not share them.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Mengbao.Engine.MonoGame.Platform;

/// <summary>
/// The few SDL2 calls MonoGame does not expose, made into the same SDL2 library MonoGame loads (the
/// resolver below finds it under the names and folders MonoGame uses). Hints go through
/// <see cref="SetHint"/> because a native library does not see variables set with
/// <c>Environment.SetEnvironmentVariable</c> on Linux. Main thread only.
/// </summary>
internal static partial class Sdl
{
    /// <summary>
    /// Both the import name and the key Resolve compares against. SdlTextEvents spells the same
    /// name out in its own import, so a change here must be made there as well.
    /// </summary>
    private const string Library = "SDL2";
    public const uint MessageBoxError = 0x10;

    /// <summary>
    /// Being an explicit static constructor, it runs just before the first static method call,
    /// which is why the empty EnsureResolver is enough to trigger it. The runtime accepts one
    /// resolver per assembly and throws on a second registration.
    /// </summary>
    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    /// <summary>Makes sure the library resolver is in place before any other SDL import of this assembly runs.</summary>
    public static void EnsureResolver() { }

    /// <summary>
    /// Passed by address as an SDL_Rect, four 32-bit integers, so the order and types of the fields
    /// must stay.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, W, H;
    }

    /// <summary>
    /// SDL_bool is an int-sized C enum, hence the int result that SetHint compares with 0.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_SetHint", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_SetHint(string name, string value);

    [LibraryImport(Library, EntryPoint = "SDL_StartTextInput", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void StartTextInput();

    [LibraryImport(Library, EntryPoint = "SDL_StopTextInput", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void StopTextInput();

    [LibraryImport(Library, EntryPoint = "SDL_SetTextInputRect", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void SetTextInputRect(ref Rect rect);

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowMinimumSize", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void SetWindowMinimumSize(IntPtr window, int width, int height);

    /// <summary>
    /// SDL fills in the whole SDL_DisplayMode, so each field must stay, in this order, although
    /// RefreshRate() reads just one. On 64-bit the four 4-byte fields put the pointer at offset 16.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct DisplayMode
    {
        public uint Format;
        public int W, H, RefreshRate;
        public IntPtr DriverData;
    }

    [LibraryImport(Library, EntryPoint = "SDL_GetDesktopDisplayMode", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_GetDesktopDisplayMode(int displayIndex, out DisplayMode mode);

    /// <summary>The refresh rate of the first display in Hz, or 0 when SDL does not know it.</summary>
    public static int RefreshRate() => SDL_GetDesktopDisplayMode(0, out var mode) == 0 ? Math.Max(mode.RefreshRate, 0) : 0;

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowPosition", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void SetWindowPosition(IntPtr window, int x, int y);

    [LibraryImport(Library, EntryPoint = "SDL_DisableScreenSaver", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void DisableScreenSaver();

    [LibraryImport(Library, EntryPoint = "SDL_EnableScreenSaver", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void EnableScreenSaver();

    /// <summary>
    /// Gives zero for a function that is not found; GLInfo tests for that before it builds a
    /// delegate.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_GL_GetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial IntPtr GetGLProcAddress(string proc);

    [LibraryImport(Library, EntryPoint = "SDL_ShowSimpleMessageBox", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_ShowSimpleMessageBox(uint flags, string title,
        string message, IntPtr window);

    /// <summary>
    /// Imported as a pointer rather than a string because SDL allocates the text and wants it back
    /// through SDL_free; the string marshaller would release it with a different allocator.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_GetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr SDL_GetClipboardText();

    [LibraryImport(Library, EntryPoint = "SDL_SetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_SetClipboardText(string text);

    [LibraryImport(Library, EntryPoint = "SDL_free", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void SDL_free(IntPtr memory);

    public static string GetClipboardText()
    {
        var p = SDL_GetClipboardText();
        if (p == IntPtr.Zero) return "";
        // The copy into a managed string can throw, so SDL's buffer is released in the finally
        // block.
        try
        {
            return Marshal.PtrToStringUTF8(p) ?? "";
        }
        finally
        {
            SDL_free(p);
        }
    }

    public static void SetClipboardText(string text) => SDL_SetClipboardText(text);

    /// <summary>
    /// Sets the hint at normal priority: SDL refuses it, and this gives false, when an environment
    /// variable of the same name is set. SetHintOverride is the way past that.
    /// </summary>
    public static bool SetHint(string name, string value) => SDL_SetHint(name, value) != 0;

    [LibraryImport(Library, EntryPoint = "SDL_SetHintWithPriority", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_SetHintWithPriority(string name, string value, int priority);

    /// <summary>
    /// SDL_HINT_OVERRIDE, the highest of SDL's priorities. SdlVideo.Choose relies on it to replace
    /// a driver named in SDL_VIDEODRIVER.
    /// </summary>
    private const int HintOverride = 2;

    /// <summary>Sets a hint that wins over the environment variable of the same name.</summary>
    public static bool SetHintOverride(string name, string value) => SDL_SetHintWithPriority(name, value, HintOverride) != 0;

    /// <summary>
    /// The returned name belongs to SDL and must not be freed, unlike the clipboard text.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr SDL_GetCurrentVideoDriver();

    /// <summary>The name of the video driver SDL started ("x11", "wayland", "offscreen", ...); null before video starts.</summary>
    public static string? CurrentVideoDriver() => Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());

    /// <summary>Shows a plain error box; false when SDL could not show one (no display, no library).</summary>
    public static bool TryShowError(string title, string message)
    {
        try
        {
            // SDL returns 0 on success and a negative number on failure. The zero window means the
            // box has no parent, so it can be shown before the game window exists.
            return SDL_ShowSimpleMessageBox(MessageBoxError, title, message, IntPtr.Zero) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Called by the runtime when an import of this assembly needs its library; a zero result hands
    /// the search back to the runtime's default probing.
    /// </summary>
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        // Other libraries, such as the libc that NativeHeap imports, keep the default lookup.
        if (name != Library) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        // The runtime identifier can name a specific distribution, so the portable form is tried
        // as well: X64 on Linux gives "linux-x64".
        var rid = RuntimeInformation.RuntimeIdentifier;
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        // Each file name is tried in all places before the next name, so on Linux a system
        // libSDL2-2.0.so.0 wins over a libSDL2.so beside the program.
        foreach (var file in candidates)
        {
            foreach (var dir in new[]
            {
                AppContext.BaseDirectory,
                Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"),
                Path.Combine(AppContext.BaseDirectory, "runtimes", $"{os}-{arch}", "native"),
            })
            {
                if (NativeLibrary.TryLoad(Path.Combine(dir, file), out var handle)) return handle;
            }
            // Without a folder, the name goes through the operating system's own library search.
            if (NativeLibrary.TryLoad(file, out var system)) return system;
        }
        // If default probing fails too, the import throws DllNotFoundException, which TryShowError
        // turns into false.
        return IntPtr.Zero;
    }
}
