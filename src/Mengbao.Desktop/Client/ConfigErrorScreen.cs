using Mengbao.Client.Core;
using Mengbao.Desktop.Hosting;
using Mengbao.Engine.Hosting;

namespace Mengbao.Desktop.Client;

/// <summary>The screen shown instead of the game when "Config" is missing or unusable: what is wrong, where the file is, how to leave.</summary>
public static class ConfigErrorScreen
{
    public const string Title = "萌宝 cannot start";

    public static void Show(EngineHost host, ConfigException error)
    {
        host.World.DestroySceneRoots();
        NoticeScene.Show(host, Title, error.Message + "\n\nClose this window to quit.");
    }
}
