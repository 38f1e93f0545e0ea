using System.Runtime.InteropServices;

namespace Mengbao.Engine.MonoGame.Platform;

/// <summary>
/// Keeps large native allocations out of the C heaps, on Linux with glibc. glibc serves a block over its mmap
/// threshold (128 KB) with a mapping of its own, returned when freed, but each such free raises the threshold
/// to that block's size: after the first decoded picture, the decoders' megabyte buffers land inside the heaps,
/// whose freed middles the process then keeps. Fixing the threshold at its starting value keeps every such
/// buffer a mapping of its own (<see cref="Tune"/>, first thing, before pictures are decoded). <see cref="Trim"/>
/// hands the heaps' free pages back once a screen has settled.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThresholdOption = -3;
    private const int MmapThresholdBytes = 128 * 1024;

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThresholdOption, MmapThresholdBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator has its own rules.
        }
    }

    /// <summary>
    /// Returns the free pages inside the C heaps (every thread's arena, not only the top of the main one) to the
    /// system: what the GL driver and the decoders freed while a screen was built stays resident otherwise.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);
}
