using System.Numerics;
using System.Text.Json;
using Mengbao.Engine.Assets;
using Mengbao.Engine.Platform;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.Templates;

/// <summary>
/// Serves "packaged/&lt;name&gt;" keys from pictures packaged as plain files, Packaged/&lt;name&gt;.png with an
/// optional Packaged/&lt;name&gt;.slice.json nine-slice sidecar, so the first scenes can show art before any
/// bundle is loaded. Sprites and textures are made once and cached until <see cref="ReleaseUnused"/>. Main thread only.
/// </summary>
public sealed class PackagedAssetResolver(IPackagedData data, ITextureFactory textures) : IAssetResolver
{
    /// <summary>The key prefix of packaged pictures.</summary>
    public const string Prefix = "packaged/";

    /// <summary>The folder of the pictures inside the packaged data.</summary>
    public const string Folder = "Packaged";

    private static readonly JsonSerializerOptions SliceOptions = new() { PropertyNameCaseInsensitive = true };

    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> resolvedSinceSceneStart = new(StringComparer.Ordinal);

    /// <summary>True for the keys this resolver serves.</summary>
    public static bool Serves(string key) => key.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>
    /// The <see cref="Sprite"/> or <see cref="Texture"/> of a packaged picture; null for another type,
    /// a key outside <see cref="Prefix"/>, a name that leaves the folder, a missing file or a bad picture.
    /// </summary>
    public object? Resolve(string key, Type type)
    {
        if (!Serves(key)) return null;
        if (type != typeof(Sprite) && type != typeof(Texture)) return null;
        if (!sprites.TryGetValue(key, out var sprite)) sprites[key] = sprite = Load(key[Prefix.Length..]);
        resolvedSinceSceneStart.Add(key);
        return type == typeof(Texture) ? sprite?.Texture : sprite;
    }

    /// <summary>Starts noting the keys resolved for the scene about to be built (see <see cref="ReleaseUnused"/>).</summary>
    public void BeginScene() => resolvedSinceSceneStart.Clear();

    /// <summary>
    /// Disposes the cached pictures not resolved since <see cref="BeginScene"/> whose textures are not in
    /// <paramref name="drawn"/>: the splash's full-screen art, once the scenes after it use none of it.
    /// A later scene that asks for one again loads it again.
    /// </summary>
    public void ReleaseUnused(IReadOnlySet<Texture> drawn)
    {
        List<string>? released = null;
        foreach (var (key, sprite) in sprites)
        {
            if (resolvedSinceSceneStart.Contains(key) || (sprite != null && drawn.Contains(sprite.Texture))) continue;
            sprite?.Texture.Dispose();
            (released ??= []).Add(key);
        }
        if (released != null) foreach (var key in released) sprites.Remove(key);
    }

    private Sprite? Load(string name)
    {
        if (!IsName(name)) return null;
        var png = $"{Folder}/{name}.png";
        if (!data.Exists(png)) return null;
        try
        {
            byte[] bytes;
            using (var stream = data.OpenRead(png))
            using (var copy = new MemoryStream())
            {
                stream.CopyTo(copy);
                bytes = copy.ToArray();
            }
            var texture = textures.Create(bytes, Prefix + name);
            return new Sprite(texture, border: Border(name, texture), name: Prefix + name);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException)
        {
            return null;
        }
    }

    private Vector4 Border(string name, Texture texture)
    {
        var path = $"{Folder}/{name}.slice.json";
        if (!data.Exists(path)) return default;
        using var stream = data.OpenRead(path);
        var s = JsonSerializer.Deserialize<NineSlice>(stream, SliceOptions);
        if (s is null || s.Left < 0 || s.Right < 0 || s.Top < 0 || s.Bottom < 0
            || s.Left + s.Right > texture.Width || s.Top + s.Bottom > texture.Height)
            throw new InvalidDataException($"{path}: borders do not fit the picture");
        return new Vector4(s.Left, s.Bottom, s.Right, s.Top);
    }

    /// <summary>Plain relative names only ("sky", "pets/duck"): nothing rooted, no "." or ".." part, no backslash.</summary>
    private static bool IsName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && name.IndexOfAny(['\\', ':']) < 0
        && name.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
}
