/*
 * Keeps packaged files as byte arrays in a dictionary, so no folder on disk is needed. Adding and
 * reading both pass the path through PackagedPath.CheckRelative, so either slash style reaches the
 * same entry.
 */
using System.Text;

namespace Mengbao.Engine.Platform;

/// <summary>Packaged data held in memory, for tests: add files by relative path.</summary>
public sealed class MemoryPackagedData : IPackagedData
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public string? RootDirectory => null;

    public MemoryPackagedData Add(string relativePath, string text) => Add(relativePath, Encoding.UTF8.GetBytes(text));

    public MemoryPackagedData Add(string relativePath, byte[] content)
    {
        // Adding a path again replaces its content: "Scenes\A.json" and "Scenes/A.json" share one
        // key. The array is stored without a copy, so the caller's later changes to it show in
        // reads.
        files[PackagedPath.CheckRelative(relativePath)] = content;
        return this;
    }

    /// <summary>Adds Resources/&lt;name&gt;.json.</summary>
    public MemoryPackagedData AddResource(string name, string text) => Add(PackagedPath.Resource(name), text);

    /// <summary>Adds Scenes/&lt;name&gt;.json.</summary>
    public MemoryPackagedData AddScene(string name, string json) => Add(PackagedPath.Scene(name), json);

    public bool Exists(string relativePath) => files.ContainsKey(PackagedPath.CheckRelative(relativePath));

    /// <summary>
    /// The stream wraps the stored array itself, so it is opened non-writable.
    /// </summary>
    public Stream OpenRead(string relativePath) => new MemoryStream(Get(relativePath), writable: false);

    public string ReadText(string relativePath) => Encoding.UTF8.GetString(Get(relativePath));

    private byte[] Get(string relativePath) =>
        files.TryGetValue(PackagedPath.CheckRelative(relativePath), out var b)
            ? b
            : throw new FileNotFoundException($"No packaged file '{relativePath}'", relativePath);
}
