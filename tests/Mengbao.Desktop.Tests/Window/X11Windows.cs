/*
 * Opens its own connection to the named display, asks the X server for the root window's children,
 * posts one event to each and closes the connection again. The two structs mirror Xlib's C layout,
 * so their field order, widths and total size are part of the native contract. CloseAll only asks:
 * it does not wait for a window to go, so a caller that needs it gone must watch for that itself.
 */
using System.Runtime.InteropServices;

namespace Mengbao.Desktop.Tests.Window;

/// <summary>
/// Asks every top-level window on an X display to close, as a window manager's close button does
/// (a WM_DELETE_WINDOW client message), through Xlib.
/// </summary>
internal static partial class X11Windows
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <summary>
    /// Sequential layout reproduces C's padding: on 64-bit Linux Type fills bytes 0 to 3 and Serial
    /// starts at byte 8. Fields that are a C long there are native-sized integers here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        /// <summary>
        /// With Format 32 Xlib still takes the data as five C longs, 8 bytes each on 64-bit Linux.
        /// </summary>
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    // XEvent is a 24-long union; the client message is sent inside one.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public ClientMessageEvent Message;
    }

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref XEvent e);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XFree(IntPtr data);

    /// <summary>Sends the close request to each top-level window; returns how many there were.</summary>
    public static int CloseAll(string display)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open X display {display}");
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out var count);
            for (var i = 0; i < count; i++)
            {
                // The list is an array of C longs, so the third id sits at byte 2 * 8 = 16 in a
                // 64-bit process.
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                var e = new XEvent
                {
                    Message = new ClientMessageEvent
                    {
                        Type = ClientMessage, Window = window, MessageType = protocols, Format = 32, Data0 = (nint)delete,
                    },
                };
                // With an empty event mask the X server delivers the event to the client that
                // created the window.
                XSendEvent(d, window, 0, 0, ref e);
            }
            // Xlib allocated the list and the caller must free it; the pointer is null when there
            // are no children.
            if (children != IntPtr.Zero) XFree(children);
            XFlush(d);
            return (int)count;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
