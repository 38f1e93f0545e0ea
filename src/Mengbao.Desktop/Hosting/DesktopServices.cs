/*
 * Builds the services for the chosen profile and, when an option names a configuration file,
 * layers those files over the packaged data.
 */
using Mengbao.Engine.Platform;

namespace Mengbao.Desktop.Hosting;

/// <summary>The application services of one desktop run: the profile's folders, with --config and --http-config applied.</summary>
public static class DesktopServices
{
    public const string AppName = "Mengbao";

    public static AppServices Create(DesktopOptions options)
    {
        var desktop = AppServices.CreateDesktop(AppName, options.Profile);
        var replacements = new Dictionary<string, string>();
        // The key must equal the relative path readers ask for, because OverriddenPackagedData
        // looks replacements up by that path.
        if (options.ConfigFile != null) replacements[PackagedPath.Resource("Config")] = options.ConfigFile.FullName;
        if (options.HttpConfigFile != null) replacements[PackagedPath.Resource("HttpConfig")] = options.HttpConfigFile.FullName;
        if (replacements.Count == 0) return desktop;
        // Only the packaged data is wrapped; the other services are handed on from the first set.
        return new AppServices(desktop.Paths, new OverriddenPackagedData(desktop.Packaged, replacements), desktop.Preferences,
            desktop.Urls, desktop.Clipboard, desktop.Device);
    }
}
