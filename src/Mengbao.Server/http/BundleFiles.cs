namespace Mengbao.Server.Http;

/// <summary>
/// The files of the bundle folder as the web sees them. A request names a file by its relative path; a path
/// that leaves the folder, names a hidden file or folder (a segment starting with a dot) or a folder, or
/// does not exist, finds nothing.
/// </summary>
internal sealed class BundleFiles(string folder)
{
    private readonly string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;

    /// <summary>The full path of the file at <paramref name="relative"/> ("Android/AssetBundles/image"), or null.</summary>
    public string? Find(string relative)
    {
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment[0] == '.' || segment.AsSpan().IndexOfAny('\\', ':', '\0') >= 0)
            {
                return null;
            }
        }
        var path = Path.GetFullPath(Path.Combine(root, relative));
        return path.StartsWith(root, StringComparison.Ordinal) && File.Exists(path) ? path : null;
    }
}
