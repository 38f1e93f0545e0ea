using Mengbao.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Texture = Mengbao.Engine.Rendering.Texture;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>
/// Decodes PNG and JPEG pictures into GPU textures with premultiplied alpha, noting which are fully opaque
/// (those hide what they cover, so it is not drawn). <see cref="Decode"/> runs on any thread (StbImageSharp,
/// the decoder MonoGame itself uses); the <c>Create</c> methods on the main thread.
/// </summary>
public sealed class MonoGameTextureFactory(GraphicsDevice device, PicturePreload? preload = null) : ITextureFactory
{
    public Texture Create(ReadOnlySpan<byte> encoded, string name)
    {
        if (preload?.Take(name, encoded) is { } picture)
        {
            var uploaded = new Texture2D(device, picture.Width, picture.Height);
            uploaded.SetData(picture.Rgba);
            return new MonoGameTexture(uploaded, name, picture.IsOpaque);
        }
        using var stream = new MemoryStream(encoded.ToArray(), writable: false);
        try
        {
            var opaque = false;
            var texture = Texture2D.FromStream(device, stream, rgba => opaque = Premultiply(rgba));
            return new MonoGameTexture(texture, name, opaque);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a picture this build can read: {e.Message}", e);
        }
    }

    public DecodedPicture Decode(ReadOnlySpan<byte> encoded, string name)
    {
        if (!PictureHeader.TryReadSize(encoded, out _, out _))
            throw new InvalidDataException($"'{name}' is not a PNG or JPEG picture");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a picture this build can read: {e.Message}", e);
        }
        var pixels = image.Data;
        if (image.Width <= 0 || image.Height <= 0 || pixels.Length != image.Width * image.Height * 4)
            throw new InvalidDataException($"'{name}' decoded to no usable pixels");
        return new DecodedPicture(name, image.Width, image.Height, pixels) { IsOpaque = Premultiply(pixels) };
    }

    public Texture Create(DecodedPicture picture)
    {
        if (picture.Pixels is not { } pixels)
            throw new InvalidDataException($"'{picture.Name}' has no pixels");
        var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return new MonoGameTexture(texture, picture.Name, picture.IsOpaque);
    }

    /// <summary>Premultiplies RGBA pixels in place as MonoGame does; true when every alpha is 255.</summary>
    internal static bool Premultiply(byte[] rgba)
    {
        var opaque = true;
        for (var i = 3; i < rgba.Length && opaque; i += 4) opaque = rgba[i] == 255;
        if (!opaque) DefaultColorProcessors.PremultiplyAlpha(rgba);
        return opaque;
    }
}
