using Microsoft.Xna.Framework.Graphics;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>
/// An engine texture held on the GPU, with premultiplied alpha. Until it is first drawn it keeps the encoded
/// picture it was made from, so that <see cref="ReleaseUndrawn"/> can give its GPU memory back and the first
/// draw can make it again. Main thread only.
/// </summary>
public sealed class MonoGameTexture : Mengbao.Engine.Rendering.Texture
{
    private readonly GraphicsDevice device;
    private Texture2D? native;
    private byte[]? encoded;

    public MonoGameTexture(Texture2D texture, string name, bool opaque = false) : base(texture.Width, texture.Height, name)
    {
        native = texture;
        device = texture.GraphicsDevice;
        IsOpaque = opaque;
    }

    /// <summary>A texture that can be released before its first draw and made again from <paramref name="encoded"/>.</summary>
    internal MonoGameTexture(Texture2D texture, string name, bool opaque, byte[] encoded) : this(texture, name, opaque) =>
        this.encoded = encoded;

    /// <summary>
    /// The GPU texture, for drawing: made again from the encoded picture if it was released undrawn. Once
    /// read, the texture counts as drawn and is never released that way.
    /// </summary>
    public Texture2D Native
    {
        get
        {
            native ??= Remake();
            encoded = null;
            return native;
        }
    }

    /// <summary>
    /// Disposes the GPU texture of a picture nothing has drawn yet, keeping its encoded bytes; returns the bytes
    /// of GPU memory given back (0 when it was drawn, is released already or cannot be made again).
    /// </summary>
    internal long ReleaseUndrawn()
    {
        if (native is null || encoded is null) return 0;
        native.Dispose();
        native = null;
        return (long)Width * Height * 4;
    }

    public override void Dispose()
    {
        native?.Dispose();
        native = null;
        encoded = null;
        base.Dispose();
    }

    // The same bytes decoded the same way as the first time: the picture comes back pixel for pixel.
    private Texture2D Remake()
    {
        ObjectDisposedException.ThrowIf(encoded is null, this);
        return MonoGameTextureFactory.Upload(device, MonoGameTextureFactory.DecodePixels(encoded, Name));
    }
}
