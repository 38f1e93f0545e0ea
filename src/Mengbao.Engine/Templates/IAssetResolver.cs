namespace Mengbao.Engine.Templates;

/// <summary>
/// Turns an asset key written in a template ("image/border/Board") into the asset a field expects
/// (a sprite, a texture, a sound, a text asset, another template). Main thread only.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset, or null when there is no such asset of that type.</summary>
    object? Resolve(string key, Type type);
}
