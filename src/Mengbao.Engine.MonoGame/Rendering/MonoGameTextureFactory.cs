using Mengbao.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Texture = Mengbao.Engine.Rendering.Texture;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>
/// Decodes PNG and JPEG pictures into GPU textures with premultiplied alpha, noting which are fully opaque
/// (those hide what they cover, so it is not drawn). <see cref="Decode"/> runs on any thread (StbImageSharp,
/// the decoder MonoGame itself uses); the <c>Create</c> methods on the main thread. Textures nothing has drawn
/// when a screen has settled (pooled objects' pictures, popups not yet opened) can be released with
/// <see cref="ReleaseUndrawn"/> and come back at their first draw.
/// </summary>
public sealed class MonoGameTextureFactory(GraphicsDevice device, PicturePreload? preload = null) : ITextureFactory
{
    private readonly List<MonoGameTexture> undrawn = [];

    public Texture Create(ReadOnlySpan<byte> encoded, string name)
    {
        var bytes = encoded.ToArray();
        if (preload?.Take(name, encoded) is { } picture)
        {
            var uploaded = new Texture2D(device, picture.Width, picture.Height);
            uploaded.SetData(picture.Rgba);
            return Track(new MonoGameTexture(uploaded, name, picture.IsOpaque, bytes));
        }
        using var stream = new MemoryStream(bytes, writable: false);
        try
        {
            var opaque = false;
            var texture = Texture2D.FromStream(device, stream, rgba => opaque = Premultiply(rgba));
            return Track(new MonoGameTexture(texture, name, opaque, bytes));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a picture this build can read: {e.Message}", e);
        }
    }

    public DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name) => DecodePixels(encoded.ToArray(), name);

    public Texture Create(DecodedPicture picture)
    {
        var texture = Upload(device, picture);
        return picture.Encoded is { } encoded
            ? Track(new MonoGameTexture(texture, picture.Name, picture.IsOpaque, encoded))
            : new MonoGameTexture(texture, picture.Name, picture.IsOpaque);
    }

    /// <summary>
    /// Gives back the GPU memory of every texture made since the last call that nothing has drawn, keeping
    /// their encoded pictures (a fraction of the size); each is made again, on the main thread, when first drawn.
    /// Returns how many were released and the bytes freed.
    /// </summary>
    public (int Count, long Bytes) ReleaseUndrawn()
    {
        var count = 0;
        var bytes = 0L;
        foreach (var texture in undrawn)
        {
            var freed = texture.ReleaseUndrawn();
            if (freed == 0) continue;
            count++;
            bytes += freed;
        }
        undrawn.Clear();
        return (count, bytes);
    }

    /// <summary>Decodes and premultiplies <paramref name="encoded"/>, which the picture keeps as its <see cref="DecodedPicture.Encoded"/> bytes.</summary>
    internal static DecodedPicture DecodePixels(byte[] encoded, string name)
    {
        if (!PictureHeader.TryReadSize(encoded, out _, out _))
            throw new InvalidDataException($"'{name}' is not a PNG or JPEG picture");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a picture this build can read: {e.Message}", e);
        }
        var pixels = image.Data;
        if (image.Width <= 0 || image.Height <= 0 || pixels.Length != image.Width * image.Height * 4)
            throw new InvalidDataException($"'{name}' decoded to no usable pixels");
        return new DecodedPicture(name, image.Width, image.Height, pixels) { IsOpaque = Premultiply(pixels), Encoded = encoded };
    }

    /// <summary>A texture of <paramref name="picture"/>'s pixels.</summary>
    internal static Texture2D Upload(GraphicsDevice device, DecodedPicture picture)
    {
        if (picture.Pixels is not { } pixels)
            throw new InvalidDataException($"'{picture.Name}' has no pixels");
        var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>Premultiplies RGBA pixels in place as MonoGame does; true when every alpha is 255.</summary>
    internal static bool Premultiply(byte[] rgba)
    {
        var opaque = true;
        for (var i = 3; i < rgba.Length && opaque; i += 4) opaque = rgba[i] == 255;
        if (!opaque) DefaultColorProcessors.PremultiplyAlpha(rgba);
        return opaque;
    }

    private MonoGameTexture Track(MonoGameTexture texture)
    {
        undrawn.Add(texture);
        return texture;
    }
}
