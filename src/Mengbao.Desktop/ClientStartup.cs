using Mengbao.Desktop.Hosting;
using Mengbao.Engine.Hosting;

namespace Mengbao.Desktop;

/// <summary>Starts the game client in a host. This is the one place where the program hands over to the client.</summary>
public static class ClientStartup
{
    /// <summary>The client's first scene; it holds the root object that brings the client up.</summary>
    public const string FirstScene = "splash";

    /// <summary>
    /// Starts the client: loads its first scene when the packaged data has it, else shows a notice
    /// saying so. Returns a message for the player when the client could not start.
    /// </summary>
    // CLIENT START: the lead wires the client here (GameLoop, embedded server, --log, --config).
    public static string? Start(EngineHost host, DesktopOptions options)
    {
        _ = options;
        try
        {
            host.Scenes.LoadSceneAsync(FirstScene);
            return null;
        }
        catch (FileNotFoundException)
        {
            NoticeScene.Show(host, "萌宝", $"The game's first scene '{FirstScene}' is not packaged yet. Try --gallery.");
            return $"no scene '{FirstScene}' in the packaged data";
        }
    }
}
