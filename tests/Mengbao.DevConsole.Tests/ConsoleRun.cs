/*
 * Start writes two config files that point at the given server, launches the console with them and
 * wraps the process; a test then alternates Send and WaitFor and ends with Finish. Both output
 * streams are collected into one buffer by callbacks on other threads, so reads and writes of it
 * take the same lock. Finish closes standard input, so nothing can be sent after it.
 */
using System.Diagnostics;
using System.Text;
using Mengbao.Server;

namespace Mengbao.DevConsole.Tests;

/// <summary>The console program run as a process against a server, with its standard input and output at hand.</summary>
internal sealed class ConsoleRun : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private ConsoleRun(Process process)
    {
        this.process = process;
        // Handlers are attached before reading begins so that no line is lost. Null data marks the
        // end of the stream, not an empty line.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        // Both streams are drained all the time; a full pipe that nobody reads would block the
        // console.
        process.BeginErrorReadLine();
    }

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Starts the console with the server's addresses, reading commands from standard input.</summary>
    public static ConsoleRun Start(LocalServer server, string profile, string dataHome)
    {
        // A folder per profile lets two consoles share a data home without overwriting each
        // other's config.
        var folder = Path.Combine(dataHome, "config-" + profile);
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "Config.json");
        // Three dollar signs make only triple braces a placeholder, so the double braces that
        // close the JSON stay literal.
        File.WriteAllText(config, $$$"""
            {"Type":0,"ServerList":[{"Type":0,"Host":"127.0.0.1","HallPort":{{{server.HallPort}}},"RoomPort":1}],
             "BundleConfig":{"IsLocal":true,"AssetBundleUrl":""},"BuildConfig":{"BundleVersion":"1.0.0","IOSBuildNumber":"1"}}
            """);
        var httpConfig = Path.Combine(folder, "HttpConfig.json");
        var table = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "HttpConfig.json"));
        // Only the BaseUrl values change, whatever the spacing around the colon; the rest of the
        // table stays as it is.
        File.WriteAllText(httpConfig, System.Text.RegularExpressions.Regex.Replace(table, "\"BaseUrl\"\\s*:\\s*\"[^\"]*\"", $"\"BaseUrl\": \"{server.BaseAddress}/api\""));

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ConsoleProgram).Assembly.Location);
        foreach (var arg in new[] { "--config", config, "--http-config", httpConfig, "--profile", profile })
        {
            start.ArgumentList.Add(arg);
        }
        // These variables point the console's per-user folders into the test's own folder, which
        // the test can delete as a whole.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment["XDG_CONFIG_HOME"] = dataHome;
        start.Environment["XDG_STATE_HOME"] = dataHome;
        return new ConsoleRun(Process.Start(start)!);
    }

    public void Send(params string[] lines)
    {
        foreach (var line in lines)
        {
            process.StandardInput.WriteLine(line);
        }
        process.StandardInput.Flush();
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; fails with the output so far.</summary>
    public void WaitFor(string text, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The whole output is searched on each pass, so text printed before the call satisfies it
        // at once.
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, $"No '{text}' within {seconds} s; output:\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Closes standard input and waits for the exit code.</summary>
    public int Finish(int seconds = 20)
    {
        // End of input is what lets a script without a quit command finish.
        process.StandardInput.Close();
        Assert.True(process.WaitForExit(seconds * 1000), "The console did not exit; output:\n" + Output);
        // The overload with a timeout can return before the last output callbacks have run; this
        // one also waits for them, so Output is complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        // Still running here means the test stopped before Finish succeeded; the process must not
        // outlive it.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.Dispose();
    }
}
