/*
 * Serves packaged files from a disk folder, resolving each relative path under one absolute root.
 */
namespace Mengbao.Engine.Platform;

/// <summary>The packaged data folder on disk.</summary>
public sealed class FolderPackagedData(string rootDirectory) : IPackagedData
{
    public string? RootDirectory { get; } = Path.GetFullPath(rootDirectory);

    public bool Exists(string relativePath) => File.Exists(FullPath(relativePath));

    public Stream OpenRead(string relativePath) => File.OpenRead(FullPath(relativePath));

    public string ReadText(string relativePath) => File.ReadAllText(FullPath(relativePath));

    /// <summary>
    /// Path.Combine discards the root when its second argument is rooted, so the check must come
    /// first.
    /// </summary>
    private string FullPath(string relativePath) => Path.Combine(RootDirectory!, PackagedPath.CheckRelative(relativePath));
}
