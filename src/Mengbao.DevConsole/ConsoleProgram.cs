/*
 * Runs the console from start to exit code. Run loads the two JSON tables, sets up logging and the
 * engine host, then feeds lines from one source to ConsoleSession.Execute until the source ends or
 * a command quits. The host must be registered with SceneSingletons before a request is created.
 * Exit codes are 2 for a table that cannot be loaded, 1 for failures in a script or redirected
 * input, and 0 otherwise.
 */
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Http;
using Mengbao.Engine.Hosting;
using Mengbao.Engine.Platform;

namespace Mengbao.DevConsole;

/// <summary>Loads the server set and API table, then runs commands from a script, standard input or the terminal.</summary>
internal static class ConsoleProgram
{
    public static int Run(ConsoleOptions options)
    {
        Config config;
        HttpApi httpApi;
        try
        {
            config = LoadConfig(options.ConfigFile);
            httpApi = LoadHttpApi(options.HttpConfigFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ConfigException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.LogFile != null)
        {
            Log.KeepOutputToFile(options.LogFile.FullName);
        }
        else
        {
            Log.SwitchOff();
        }

        // The client's request factory reads the device id from the engine's services, as in the game.
        var host = new EngineHost(AppServices.CreateDesktop("Mengbao", options.Profile), new HeadlessTextureFactory());
        SceneSingletons.Use(host.World);

        // Disposed after the line source, since using declarations unwind in reverse; this closes
        // the sockets that are still open.
        using var session = new ConsoleSession(config, httpApi, Console.Out, options.Heartbeats, options.ShowSecrets);
        session.Print($"hall {config.Server.Host}:{config.Server.HallPort}, http {httpApi.BaseUrl}; 'help' lists the commands");
        // A script file wins over redirected input, and the terminal is used only when neither is
        // present.
        using var lines = options.ScriptFile != null
            ? LineSource.FromFile(options.ScriptFile.FullName)
            : Console.IsInputRedirected ? LineSource.FromReader(Console.In) : LineSource.Interactive();
        while (lines.Next() is { } line)
        {
            if (!session.Execute(line))
            {
                break;
            }
        }

        // A failed command does not stop the loop, so a script with one failure still runs to its
        // end and then returns 1. Interactive sessions return 0 whatever failed.
        return lines.IsInteractive || session.Failures == 0 ? 0 : 1;
    }

    private static Config LoadConfig(FileInfo? file)
    {
        var path = file?.FullName ?? Path.Combine(AppContext.BaseDirectory, "Resources", "Config.json");
        return Config.Parse(File.ReadAllText(path), path);
    }

    private static HttpApi LoadHttpApi(FileInfo? file)
    {
        var path = file?.FullName ?? Path.Combine(AppContext.BaseDirectory, "Resources", "HttpConfig.json");
        // A file holding just the JSON word null deserializes to null; throwing JsonException puts
        // it under the filter in Run, which returns 2.
        return JsonSerializer.Deserialize<HttpApi>(File.ReadAllText(path)) ?? throw new JsonException(path + " is JSON null");
    }
}
