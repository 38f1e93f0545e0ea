using System.Diagnostics;

namespace Mengbao.Desktop.Tests.Window;

/// <summary>
/// A real Chinese input method for one test: a private D-Bus session, ibus with its pinyin engine on the
/// test's X display (told to exit afterwards), and the environment that makes SDL use it. Skips the test (with the reason) where ibus
/// and its pinyin engine are not installed or do not start.
/// </summary>
internal sealed class InputMethodSession : IDisposable
{
    private const string PinyinEngine = "/usr/libexec/ibus-engine-libpinyin";

    private readonly Process bus;
    private readonly Dictionary<string, string> ibusEnvironment;

    private InputMethodSession(Process bus, Dictionary<string, string> ibusEnvironment, string address)
    {
        this.bus = bus;
        this.ibusEnvironment = ibusEnvironment;
        Environment = new Dictionary<string, string>
        {
            ["DBUS_SESSION_BUS_ADDRESS"] = address,
            ["SDL_IM_MODULE"] = "ibus",
            ["XMODIFIERS"] = "@im=ibus",
        };
    }

    /// <summary>What the game's process needs in its environment to talk to this input method.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    public static InputMethodSession Start(string xDisplay)
    {
        Skip.If(Which("ibus-daemon") == null || Which("dbus-daemon") == null || !File.Exists(PinyinEngine),
            "No Chinese input method here: ibus, ibus-libpinyin and dbus are not installed (.ci/run installs them)");

        var bus = Run("dbus-daemon", ["--session", "--nofork", "--print-address=1"], new Dictionary<string, string>());
        var address = bus.StandardOutput.ReadLine();
        Skip.If(string.IsNullOrEmpty(address), "The D-Bus session for the input method did not start");
        var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = address!, ["DISPLAY"] = xDisplay };
        using (var daemon = Run("ibus-daemon", ["--xim", "--replace", "--panel=disable", "--daemonize"], environment))
        {
            daemon.WaitForExit(10000);
        }
        var session = new InputMethodSession(bus, environment, address!);
        // The daemon takes a moment to come up. Choosing the engine exits with 1 even when it worked, so
        // the engine in use is asked for afterwards.
        for (var i = 0; i < 40; i++)
        {
            using (var choose = Run("ibus", ["engine", "libpinyin"], environment)) choose.WaitForExit(5000);
            using var current = Run("ibus", ["engine"], environment);
            if (current.WaitForExit(5000) && current.StandardOutput.ReadToEnd().Trim() == "libpinyin") return session;
            Thread.Sleep(250);
        }
        session.Dispose();
        Skip.If(true, "ibus started but did not take its pinyin engine within 10 s");
        return session;
    }

    public void Dispose()
    {
        using (var exit = Run("ibus", ["exit"], ibusEnvironment)) exit.WaitForExit(5000);
        try
        {
            if (!bus.HasExited) bus.Kill(entireProcessTree: true);
            bus.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        bus.Dispose();
    }

    private static Process Run(string program, string[] arguments, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string? Which(string program) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
