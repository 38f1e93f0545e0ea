using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Mengbao.Engine.MonoGame.Diagnostics;

/// <summary>
/// Frame figures for developers, summed over one-second windows: frames run and frames drawn (an unchanged
/// screen is not drawn), wall time per frame, main-thread CPU time and managed allocation per frame (the
/// game's own work, without this class's reporting), draw calls per drawn frame, resident and managed
/// memory. Each window gives one line of JSON to the stats file, if any, and one short text for the overlay.
/// Main thread only.
/// </summary>
public sealed partial class FrameStatistics : IDisposable
{
    private const int ClockThreadCpuTime = 3;

    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private readonly StreamWriter? file;
    private readonly StringBuilder line = new(256);
    private readonly bool threadClock = OperatingSystem.IsLinux();
    private double windowStart;
    private double cpuAtFrameStart;
    private long allocatedAtFrameStart;
    private int frames;
    private int drawn;
    private int drawCalls;
    private double cpuSeconds;
    private long allocated;
    private double longestFrame;
    private double lastFrameEnd;

    /// <param name="path">The file the lines go to (created or replaced), or null for the overlay only.</param>
    public FrameStatistics(string? path)
    {
        if (path != null) file = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>The overlay's text for the last full window ("" before the first).</summary>
    public string Summary { get; private set; } = "";

    /// <summary>Starts measuring one frame's work.</summary>
    public void BeginFrame()
    {
        cpuAtFrameStart = ThreadCpuSeconds();
        allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends one frame's work; <paramref name="drawCallsOrNone"/> is null when the frame was not drawn.</summary>
    public void EndFrame(int? drawCallsOrNone)
    {
        var now = sinceStart.Elapsed.TotalSeconds;
        cpuSeconds += ThreadCpuSeconds() - cpuAtFrameStart;
        allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedAtFrameStart;
        if (lastFrameEnd > 0) longestFrame = Math.Max(longestFrame, now - lastFrameEnd);
        lastFrameEnd = now;
        frames++;
        if (drawCallsOrNone is { } calls)
        {
            drawn++;
            drawCalls += calls;
        }
        if (now - windowStart >= 1.0) Report(now);
    }

    public void Dispose() => file?.Dispose();

    private void Report(double now)
    {
        var seconds = now - windowStart;
        var perFrame = frames > 0 ? 1.0 / frames : 0;
        var workingSetMb = Environment.WorkingSet / (1024.0 * 1024.0);
        var managedMb = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        var fps = frames / seconds;
        var cpuMs = cpuSeconds * 1000 * perFrame;
        var allocPerFrame = allocated * perFrame;
        var callsPerDrawn = drawn > 0 ? (double)drawCalls / drawn : 0;
        Summary = string.Format(CultureInfo.InvariantCulture,
            "{0:F0} fps ({1:F0} drawn)  frame {2:F1} ms max  cpu {3:F2} ms  {4:F0} draw calls  alloc {5:F0} B/frame  rss {6:F0} MB  heap {7:F0} MB",
            fps, drawn / seconds, longestFrame * 1000, cpuMs, callsPerDrawn, allocPerFrame, workingSetMb, managedMb);
        if (file != null)
        {
            line.Clear();
            line.Append(CultureInfo.InvariantCulture,
                $"{{\"t\":{now:F3},\"framesPerSecond\":{fps:F2},\"drawnPerSecond\":{drawn / seconds:F2},\"frameMsMax\":{longestFrame * 1000:F2},");
            line.Append(CultureInfo.InvariantCulture,
                $"\"mainCpuMsPerFrame\":{cpuMs:F4},\"drawCallsPerDrawnFrame\":{callsPerDrawn:F1},\"allocatedBytesPerFrame\":{allocPerFrame:F1},");
            line.Append(CultureInfo.InvariantCulture, $"\"workingSetMB\":{workingSetMb:F1},\"managedHeapMB\":{managedMb:F1}}}");
            try
            {
                file.WriteLine(line);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Frame statistics: cannot write: {e.Message}");
            }
        }
        windowStart = now;
        frames = drawn = drawCalls = 0;
        cpuSeconds = 0;
        allocated = 0;
        longestFrame = 0;
    }

    // Main-thread CPU time where the platform gives it cheaply (Linux), else the frame's wall time.
    private double ThreadCpuSeconds()
    {
        if (threadClock && clock_gettime(ClockThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return sinceStart.Elapsed.TotalSeconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
