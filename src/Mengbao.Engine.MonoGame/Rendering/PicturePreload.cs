using System.Collections.Concurrent;
using Mengbao.Engine.Templates;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>
/// The program's packaged pictures (the first scene's), decoded on worker threads while the window and
/// its graphics device open, so that making their textures is only an upload. Each decoded picture is
/// handed over once and then forgotten. Safe from any thread.
/// </summary>
public sealed class PicturePreload
{
    private readonly ConcurrentDictionary<string, Task<DecodedPicture?>> pictures = new(StringComparer.Ordinal);

    /// <summary>Starts decoding every PNG of <paramref name="folder"/> (a packaged pictures folder) that is at most <paramref name="maxBytes"/>.</summary>
    public static PicturePreload Start(string folder, long maxBytes = 16 * 1024 * 1024)
    {
        var preload = new PicturePreload();
        if (!Directory.Exists(folder)) return preload;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
        {
            if (new FileInfo(file).Length > maxBytes) continue;
            var name = PackagedAssetResolver.Prefix + Path.GetFileNameWithoutExtension(file);
            preload.pictures[name] = Task.Run(() => DecodedPicture.TryDecode(File.ReadAllBytes(file)));
        }
        return preload;
    }

    /// <summary>The decoded picture called <paramref name="name"/> if it was prepared from the same bytes, once.</summary>
    internal DecodedPicture? Take(string name, ReadOnlySpan<byte> encoded)
    {
        if (!pictures.TryRemove(name, out var task)) return null;
        var picture = task.GetAwaiter().GetResult();
        return picture != null && picture.EncodedLength == encoded.Length ? picture : null;
    }
}

/// <summary>A picture as premultiplied RGBA pixels, ready to upload.</summary>
internal sealed class DecodedPicture
{
    private DecodedPicture(int width, int height, byte[] rgba, bool opaque, int encodedLength)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
        IsOpaque = opaque;
        EncodedLength = encodedLength;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public bool IsOpaque { get; }
    public int EncodedLength { get; }

    /// <summary>Decodes and premultiplies as <see cref="Texture2D.FromStream(GraphicsDevice, Stream, Action{byte[]})"/> does; null when the bytes are not a picture.</summary>
    public static DecodedPicture? TryDecode(byte[] encoded)
    {
        try
        {
            var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            var opaque = MonoGameTextureFactory.Premultiply(image.Data);
            return new DecodedPicture(image.Width, image.Height, image.Data, opaque, encoded.Length);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            // Decoded again on the main thread, where the failure is reported with the picture's name.
            return null;
        }
    }
}
