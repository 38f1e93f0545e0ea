namespace Mengbao.Engine.Platform;

/// <summary>
/// The packaged read-only data folder: Resources/&lt;Name&gt;.json text resources ("Config", "HttpConfig"),
/// Scenes/&lt;Name&gt;.json, and the asset bundle folder Android/AssetBundles/. Paths are relative, with '/'.
/// Safe from any thread.
/// </summary>
public interface IPackagedData
{
    /// <summary>The folder on disk, or null when the data is not a folder (test data in memory).</summary>
    string? RootDirectory { get; }

    bool Exists(string relativePath);

    /// <summary>Opens a packaged file; throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    Stream OpenRead(string relativePath);

    /// <summary>Reads a packaged UTF-8 text file; throws <see cref="FileNotFoundException"/> when it is missing.</summary>
    string ReadText(string relativePath);

    /// <summary>The text resource Resources/&lt;name&gt;.json.</summary>
    string ReadPackagedText(string name) => ReadText(PackagedPath.Resource(name));
}
