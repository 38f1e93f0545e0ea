namespace Mengbao.Engine.Platform;

/// <summary>Where things live inside the packaged data folder, and the check that keeps paths inside it.</summary>
public static class PackagedPath
{
    public const string ResourcesFolder = "Resources";
    public const string ScenesFolder = "Scenes";
    public const string BundlesFolder = "Android/AssetBundles";

    public static string Resource(string name) => $"{ResourcesFolder}/{CheckName(name)}.json";

    public static string Scene(string name) => $"{ScenesFolder}/{CheckName(name)}.json";

    /// <summary>
    /// Rejects rooted paths and ".." segments: names come from data and configuration, and must not
    /// reach outside the packaged folder.
    /// </summary>
    public static string CheckRelative(string relativePath)
    {
        var p = relativePath.Replace('\\', '/');
        if (p.Length == 0 || p[0] == '/' || Path.IsPathRooted(p) || p.Split('/').Any(s => s == ".."))
            throw new ArgumentException($"Not a packaged path: '{relativePath}'", nameof(relativePath));
        return p;
    }

    private static string CheckName(string name)
    {
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name == "." || name == "..")
            throw new ArgumentException($"Not a resource name: '{name}'", nameof(name));
        return name;
    }
}
