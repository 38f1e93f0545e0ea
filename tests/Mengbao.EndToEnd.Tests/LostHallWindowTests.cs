using System.Diagnostics;

namespace Mengbao.EndToEnd.Tests;

/// <summary>
/// The hall going away under a child's main view, against a server run as a program of its own: the
/// calm "正在连接…" mark shows while the hall is lost, on the main view and on the home land. (That it goes
/// once the hall answers a join again is checked against a live hall in the client's own tests.)
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LostHallWindowTests(TestDisplay display)
{
    private static readonly string Script = $$"""
        {{LoginSteps.FirstVisitorLogin(3)}}
        wait-event HallResJoin 30
        dump-tree 1-joined.json
        wait-visible //MainViewUI/HallConnection/Connecting 60
        screenshot 2-lost.png
        dump-tree 2-lost.json
        click //MainViewUI/HomeButton
        wait-visible //MainHomeLandViewUI/HallConnection/Connecting 30
        dump-tree 3-homeland.json
        quit
        """;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_lost_hall_shows_the_connecting_mark_on_the_main_view_and_the_home_land()
    {
        var work = Path.Combine(Path.GetTempPath(), "mengbao-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var (httpPort, hallPort, voicePort) = (LocalPorts.FreePort(), LocalPorts.FreePort(), LocalPorts.FreeUdpPort());
        var (config, httpConfig) = LocalPorts.Write(work, httpPort, hallPort, voicePort);
        File.WriteAllText(Path.Combine(work, "lost.txt"), Script);
        string[] server = ["--http-port", $"{httpPort}", "--hall-port", $"{hallPort}", "--room-port", "0", "--voice-port", $"{voicePort}",
            "--data", Path.Combine(work, "server"), "--test-mode"];

        Process? running = StartServer(server);
        var game = Task.Run(() => ProgramRun.Start(display, work, "--config", config, "--http-config", httpConfig, "--script", "lost.txt"));
        try
        {
            Assert.True(WaitFor(() => File.Exists(Path.Combine(work, "1-joined.json")), game), "the game never joined the hall");
            Stop(ref running);
            await game.WaitAsync(Patience);
        }
        finally
        {
            Stop(ref running);
        }

        var run = await game;
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("Local server started", run.Output, StringComparison.Ordinal);
        Assert.False(UiTree.Load(Path.Combine(work, "1-joined.json")).Shown("MainViewUI/HallConnection/Connecting"));
        var lost = UiTree.Load(Path.Combine(work, "2-lost.json"));
        Assert.Equal("正在连接…", lost.TextOf("MainViewUI/HallConnection/Connecting/Label"));
        Assert.True(Screenshot.Load(Path.Combine(work, "2-lost.png")).SampledColours() > 8);
        Assert.True(UiTree.Load(Path.Combine(work, "3-homeland.json")).Shown("MainHomeLandViewUI/HallConnection/Connecting"));
        Directory.Delete(work, recursive: true);
    }

    private static bool WaitFor(Func<bool> done, Task game)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (game.IsCompleted || clock.Elapsed > Patience) return done();
            Thread.Sleep(100);
        }
        return true;
    }

    // The server as the README runs it alone, from its own build beside the program's.
    private static Process StartServer(string[] arguments)
    {
        var folder = Path.Combine(Path.GetDirectoryName(ProgramRun.ProgramFolder())!, "..", "Mengbao.Server", Path.GetFileName(ProgramRun.ProgramFolder()));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(folder, "Mengbao.Server.dll"));
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // The server says where it listens once it does.
        using var listening = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("Mengbao server:", StringComparison.Ordinal) == true) listening.Set();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Assert.True(listening.Wait(Patience), "the server did not start");
        return process;
    }

    private static void Stop(ref Process? process)
    {
        if (process == null) return;
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
        process = null;
    }
}
