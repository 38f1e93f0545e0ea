using System.Runtime.InteropServices;

namespace Mengbao.Desktop.Tests.Window;

/// <summary>
/// Real mouse and keyboard events on an X display through the XTEST extension, so a window test goes
/// through the same device path a player does (X server, SDL, MonoGame, the input reader).
/// </summary>
internal sealed partial class XTestInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private readonly IntPtr display;

    public XTestInput(string displayName)
    {
        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open X display {displayName}");
    }

    /// <summary>The screen position of the top-level window of the given size (the program's window).</summary>
    public (int X, int Y) WindowOrigin(int width, int height)
    {
        XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                XGetGeometry(display, w, out _, out var x, out var y, out var gw, out var gh, out _, out _);
                if (gw == width && gh == height) return (x, y);
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        throw new InvalidOperationException($"no {width}x{height} window on the display");
    }

    public void Click(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        Pause();
        XTestFakeButtonEvent(display, 1, 1, 0);
        Pause();
        XTestFakeButtonEvent(display, 1, 0, 0);
        Pause();
    }

    /// <summary>A tap as quick as a touch screen's: press and release with no pause, so both fall between two frames.</summary>
    public void Tap(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        Pause();
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        Pause();
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> over (x, y); negative scrolls down (X buttons 4 and 5).</summary>
    public void Wheel(int x, int y, int notches)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        Pause();
        var button = notches > 0 ? 4u : 5u;
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            XTestFakeButtonEvent(display, button, 1, 0);
            XTestFakeButtonEvent(display, button, 0, 0);
            Pause();
        }
    }

    /// <summary>Presses and releases the key of an X keysym (for letters and digits, the character's code).</summary>
    public void Key(uint keysym)
    {
        var code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        Pause();
        XTestFakeKeyEvent(display, code, 0, 0);
        Pause();
    }

    /// <summary>
    /// Holds <paramref name="modifier"/>, taps <paramref name="keysym"/> and lets go, with no pause between
    /// the four events, so the whole chord lands between two frames as a quick typist's does.
    /// </summary>
    public void Chord(uint modifier, uint keysym)
    {
        var held = XKeysymToKeycode(display, modifier);
        var code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, held, 1, 0);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XTestFakeKeyEvent(display, held, 0, 0);
        Pause();
    }

    public void Dispose() => XCloseDisplay(display);

    // Long enough for several frames to see each event, even on a busy machine.
    private void Pause()
    {
        XFlush(display);
        Thread.Sleep(150);
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width,
        out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
