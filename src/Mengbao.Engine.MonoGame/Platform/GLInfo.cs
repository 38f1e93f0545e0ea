using System.Runtime.InteropServices;

namespace Mengbao.Engine.MonoGame.Platform;

/// <summary>Reads the OpenGL renderer and version strings of the current context, for crash logs.</summary>
internal static class GLInfo
{
    private const uint GL_VENDOR = 0x1F00;
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_VERSION = 0x1F02;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetString(uint name);

    /// <summary>"vendor / renderer / version", or a note why it is unknown. Call with the game's GL context current.</summary>
    public static string Describe()
    {
        try
        {
            var proc = Sdl.GetGLProcAddress("glGetString");
            if (proc == IntPtr.Zero) return "unknown (no glGetString)";
            var get = Marshal.GetDelegateForFunctionPointer<GetString>(proc);
            string Read(uint n) => Marshal.PtrToStringUTF8(get(n)) ?? "?";
            return $"{Read(GL_VENDOR)} / {Read(GL_RENDERER)} / {Read(GL_VERSION)}";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return $"unknown ({e.GetType().Name})";
        }
    }
}
