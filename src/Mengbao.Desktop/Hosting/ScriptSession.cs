using Mengbao.Engine.Automation;

namespace Mengbao.Desktop.Hosting;

/// <summary>
/// Runs an automation script in the window: the driver moves the input before every step; relative file
/// names of screenshot and dump-tree are taken from the script's folder; when the
/// script ends the program quits with 0 (every step passed) or 1 (the failing line is printed).
/// Main thread only.
/// </summary>
public sealed class ScriptSession
{
    private readonly AutomationDriver driver;
    private readonly DesktopGame game;
    private readonly Action<int> setExitCode;
    private bool reported;

    private ScriptSession(DesktopGame game, AutomationScript script, string folder, Func<string, string?> screenshot, Action<int> setExitCode,
        Func<string, int?>? eventCount, Func<bool>? isNetworkIdle)
    {
        this.game = game;
        this.setExitCode = setExitCode;
        driver = new AutomationDriver(game.Host, script, new AutomationHooks
        {
            Screenshot = screenshot,
            EventCount = eventCount,
            IsNetworkIdle = isNetworkIdle,
            Quit = game.Application.RequestQuit,
            Log = line => Console.Error.WriteLine($"script: {line}"),
            BaseDirectory = folder,
        });
    }

    /// <summary>
    /// Reads and parses <paramref name="file"/> and runs it from the next frame; a bad script fails at once.
    /// <paramref name="eventCount"/> and <paramref name="isNetworkIdle"/> come from the client (wait-event, wait-idle).
    /// </summary>
    public static void Attach(DesktopGame game, string file, Func<string, string?> screenshot, Action<int> setExitCode,
        Func<string, int?>? eventCount = null, Func<bool>? isNetworkIdle = null)
    {
        AutomationScript script;
        try
        {
            script = AutomationScript.Parse(File.ReadAllText(file));
        }
        catch (Exception e) when (e is AutomationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"script {file}: {e.Message}");
            setExitCode(DesktopProgram.ExitScriptFailed);
            game.Application.RequestQuit();
            return;
        }
        // Files a script names are beside the script, wherever the program was started from.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? Environment.CurrentDirectory;
        var session = new ScriptSession(game, script, folder, screenshot, setExitCode, eventCount, isNetworkIdle);
        game.BeforeStep(session.Update);
    }

    // The first frames can go to a window the display has not finished sizing; scripts start after them.
    private const int SettleFrames = 3;

    private void Update()
    {
        if (game.FramesDrawn < SettleFrames) return;
        driver.Update(game.CurrentInput);
        if (!driver.IsFinished || reported) return;
        reported = true;
        if (driver.Failure != null)
        {
            Console.Error.WriteLine($"script failed at {driver.Failure.Message}");
            setExitCode(DesktopProgram.ExitScriptFailed);
        }
        else
        {
            Console.Error.WriteLine("script passed");
            setExitCode(DesktopProgram.ExitOk);
        }
        game.Application.RequestQuit();
    }
}
