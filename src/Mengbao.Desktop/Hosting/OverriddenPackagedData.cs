using Mengbao.Engine.Platform;

namespace Mengbao.Desktop.Hosting;

/// <summary>
/// The packaged data with some files replaced by files on disk for one run (--config, --http-config).
/// Safe from any thread.
/// </summary>
public sealed class OverriddenPackagedData(IPackagedData inner, IReadOnlyDictionary<string, string> replacements) : IPackagedData
{
    public string? RootDirectory => inner.RootDirectory;

    public bool Exists(string relativePath) => replacements.ContainsKey(relativePath) || inner.Exists(relativePath);

    public Stream OpenRead(string relativePath) =>
        replacements.TryGetValue(relativePath, out var file) ? File.OpenRead(file) : inner.OpenRead(relativePath);

    public string ReadText(string relativePath) =>
        replacements.TryGetValue(relativePath, out var file) ? File.ReadAllText(file) : inner.ReadText(relativePath);
}
