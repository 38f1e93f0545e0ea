using Mengbao.Client.Core;
using Mengbao.Desktop.Gallery;
using Mengbao.Desktop.Hosting;
using Mengbao.Desktop.PointerTest;
using Mengbao.Desktop.Preview;
using Mengbao.Engine.MonoGame;
using Mengbao.Engine.MonoGame.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace Mengbao.Desktop;

/// <summary>
/// Runs one desktop session: services for the profile, the crash reporter, the window, then the
/// gallery or the client, and the automation script when one was given. Returns the exit code.
/// </summary>
public static class DesktopProgram
{
    public const int ExitOk = 0;
    public const int ExitScriptFailed = 1;
    public const int ExitNoGraphics = 3;
    public const int ExitCrashed = 70;

    /// <summary>Runs the program; <paramref name="started"/> is the <see cref="System.Diagnostics.Stopwatch"/> timestamp of its entry.</summary>
    public static int Run(DesktopOptions options, long started)
    {
        var services = DesktopServices.Create(options);
        var crashes = new CrashReporter(services.Paths.StateDirectory);
        crashes.Install();
        var exitCode = ExitOk;
        var window = new WindowOptions
        {
            Fullscreen = options.Fullscreen,
            Size = options.WindowSize,
            ScreenshotDirectory = Path.Combine(services.DataDirectory, "Screenshots"),
            PointerFromDevice = options.ScriptFile == null,
            StatsFile = options.StatsFile?.FullName,
            PreloadPictures = services.Packaged.RootDirectory is { } data ? Path.Combine(data, Mengbao.Engine.Templates.PackagedAssetResolver.Folder) : null,
            // A script needs no one to look at it: it runs offscreen where no display can be used.
            Offscreen = options.Headless ? OffscreenUse.Always
                : options.ScriptFile != null ? OffscreenUse.WithoutDisplay
                : OffscreenUse.Never,
        };
        var runsClient = !options.Gallery && options.Preview == null && !options.PointerTest;
        // The local server comes up off the main thread while the window opens.
        var server = runsClient ? ClientStartup.StartLocalServer(services, options) : null;
        try
        {
            using var host = GameWindowHost.Create(window, backend =>
            {
                var game = new DesktopGame(services, backend);
                game.Application.Quitting += () => Console.Error.WriteLine("Quitting");
                if (backend.AudioFailure != null) Console.Error.WriteLine($"Sound is unavailable: {backend.AudioFailure}");
                // A failure inside one frame's work is logged and the game goes on with the next frame.
                game.Host.ErrorHandler = e => Log.Error("Frame failure: {0}", e);
                if (options.Gallery) WidgetGallery.Build(game.Host, backend.Audio);
                else if (options.Preview != null) ModalPreview.Open(game.Host, backend.Audio, options.Preview);
                else if (options.PointerTest) PointerTestScreen.Build(game.Host, Console.Out);
                else ClientStartup.Start(game.Host, options, backend.Audio, VoiceFiles.Audio(options, backend.VoiceAudio, game.Application), server!);
                if (options.ScriptFile != null)
                {
                    var automation = ClientAutomation.Attach();
                    ScriptSession.Attach(game, options.ScriptFile.FullName, backend.Screenshot, code => exitCode = code,
                        automation.EventCount, ClientAutomation.IsNetworkIdle);
                }
                return game;
            }, crashes);
            host.FirstFrameDrawn += () =>
            {
                Console.Error.WriteLine(
                    $"First frame {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms after the program started ({host.FirstFrameTime!.Value.TotalMilliseconds:F0} ms after the window was made)");
                if (host.IsOffscreen) Console.Error.WriteLine($"Headless: drawing offscreen at {host.DrawingSize.Width}x{host.DrawingSize.Height}, without a window");
            };
            host.Run();
            return exitCode;
        }
        catch (NoDisplayException e)
        {
            var message = $"{e.Message}\n\nStart the game in a desktop session. To run a script without a window, add --headless.";
            Console.Error.WriteLine(message);
            ErrorBox.TryShow("萌宝 Mengbao", message);
            return ExitNoGraphics;
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            const string title = "萌宝 Mengbao";
            var message = $"This computer has no graphics device the game can use (OpenGL 3 or newer).\n\n{e.Message}";
            Console.Error.WriteLine(message);
            ErrorBox.TryShow(title, message);
            return ExitNoGraphics;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var log = crashes.Write(e);
            var message = $"The game stopped because of an error.\n{(log != null ? $"Details: {log}" : e.Message)}";
            Console.Error.WriteLine(message);
            Console.Error.WriteLine(e);
            ErrorBox.TryShow("萌宝 Mengbao", message);
            return ExitCrashed;
        }
        finally
        {
            // A window that never opened ran no quit sequence.
            if (server != null) ClientStartup.StopServer(server);
        }
    }
}
