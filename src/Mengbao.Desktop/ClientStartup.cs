using Mengbao.Client;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Client.Net;
using Mengbao.Client.Platform;
using Mengbao.Desktop.Hosting;
using Mengbao.Desktop.ServerHosting;
using Mengbao.Engine.Audio;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Scenes;

namespace Mengbao.Desktop;

/// <summary>Starts the game client in a host. This is the one place where the program hands over to the client.</summary>
public static class ClientStartup
{
    /// <summary>The client's first scene; it holds the root object that brings the client up.</summary>
    public const string FirstScene = "SplashScene";

    /// <summary>Starts the client without sound (tools and tests).</summary>
    public static string? Start(EngineHost host, DesktopOptions options) =>
        Start(host, options, new SilentAudioDevice(), new NoVoiceAudio("no sound devices"), StartLocalServer(host.Services, options));

    /// <summary>
    /// Starts the embedded local server off the main thread when the chosen server set is on this machine
    /// and none answers there; the task's result is null when none was started. The program calls it
    /// before it opens the window, so the server comes up while the window and the splash do; then one
    /// version check is sent from the background (<see cref="HttpWarmUp"/>).
    /// </summary>
    public static Task<EmbeddedServer?> StartLocalServer(AppServices services, DesktopOptions options) =>
        Task.Run(() =>
        {
            var set = LocalServerSet.Read(services, options.HttpConfigFile?.FullName);
            if (set == null) return null;
            var server = EmbeddedServer.StartIfNeeded(services, set, message => Console.Error.WriteLine(message), options.ParentalGate);
            // Once the server answers, so that the login screen's version check finds the HTTP path warm.
            _ = (server?.Started ?? Task.CompletedTask).ContinueWith(_ => HttpWarmUp.Send(services), TaskScheduler.Default);
            return server;
        });

    /// <summary>
    /// Starts the client: keeps its log when asked, registers its components, and loads the first scene;
    /// <paramref name="server"/> is the embedded local server's start (<see cref="StartLocalServer"/>),
    /// stopped when the game quits. Returns a message for the player when the client could not start; an unusable "Config" is
    /// found a frame later, when the root object reads it, and replaces the game with an error screen.
    /// Main thread only.
    /// </summary>
    public static string? Start(EngineHost host, DesktopOptions options, IAudioDevice audio, IVoiceAudio voiceAudio, Task<EmbeddedServer?> server)
    {
        if (options.Log) KeepLog(host);
        if (options.PhotoFile != null) PhotoPicker.Default = new ScriptedPhotoPicker(options.PhotoFile.FullName);
        ClientComponents.Register(host.Components, audio, voiceAudio);
        _ = ProtoWarmUp.Start();

        SceneLoad load;
        try
        {
            load = host.Scenes.LoadSceneAsync(FirstScene);
        }
        catch (FileNotFoundException)
        {
            host.Services.Application.Quitting += () => StopServer(server);
            NoticeScene.Show(host, "萌宝", $"The game's first scene '{FirstScene}' is not packaged. Rebuild the program (dotnet build).");
            return $"no scene '{FirstScene}' in the packaged data";
        }
        load.Completed += done =>
        {
            OnFirstSceneLoaded(host, done, options.ConfigFile);
            // After the root's own quit step, which closes the client's connections first.
            host.Services.Application.Quitting += () => StopServer(server);
        };
        return null;
    }

    private static void KeepLog(EngineHost host)
    {
        var file = Path.Combine(host.Services.DataDirectory, Log.FileName);
        try
        {
            Log.KeepOutputToFile(file);
            Console.Error.WriteLine($"Client log: {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The client log cannot be written to {file}: {e.Message}");
        }
    }

    /// <summary>Stops the embedded server once its start has ended; stopping it again does nothing.</summary>
    public static void StopServer(Task<EmbeddedServer?> server)
    {
        // The probe and the start take well under a second; a start that hangs is not waited for.
        if (server.Wait(TimeSpan.FromSeconds(5))) server.Result?.Stop();
    }

    private static void OnFirstSceneLoaded(EngineHost host, SceneLoad load, FileInfo? configFile)
    {
        if (load.Error != null)
        {
            NoticeScene.Show(host, "萌宝", $"The game's first scene cannot be read: {load.Error}");
            return;
        }
        if (host.World.FindObjectOfType<GameLoop>() is { StartupError: { } error }) ConfigErrorScreen.Show(host, error, configFile);
    }
}
