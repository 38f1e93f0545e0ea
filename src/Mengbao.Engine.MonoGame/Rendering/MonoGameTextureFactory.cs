using Mengbao.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Texture = Mengbao.Engine.Rendering.Texture;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>
/// Decodes PNG and JPEG pictures into GPU textures with premultiplied alpha. <see cref="Decode"/> runs on
/// any thread (StbImageSharp, the decoder MonoGame itself uses); the <c>Create</c> methods on the main thread.
/// </summary>
public sealed class MonoGameTextureFactory(GraphicsDevice device) : ITextureFactory
{
    public Texture Create(ReadOnlySpan<byte> encoded, string name)
    {
        using var stream = new MemoryStream(encoded.ToArray(), writable: false);
        try
        {
            return new MonoGameTexture(Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha), name);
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
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var alpha = pixels[i + 3];
            if (alpha == 255) continue;
            pixels[i] = (byte)(pixels[i] * alpha / 255);
            pixels[i + 1] = (byte)(pixels[i + 1] * alpha / 255);
            pixels[i + 2] = (byte)(pixels[i + 2] * alpha / 255);
        }
        return new DecodedPicture(name, image.Width, image.Height, pixels);
    }

    public Texture Create(DecodedPicture picture)
    {
        if (picture.Pixels is not { } pixels)
            throw new InvalidDataException($"'{picture.Name}' has no pixels");
        var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return new MonoGameTexture(texture, picture.Name);
    }
}
