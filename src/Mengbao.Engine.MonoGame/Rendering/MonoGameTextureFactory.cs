using Mengbao.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Texture = Mengbao.Engine.Rendering.Texture;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>Decodes PNG and JPEG pictures into GPU textures with premultiplied alpha. Main thread only.</summary>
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
}
