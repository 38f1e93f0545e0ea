using Microsoft.Xna.Framework.Graphics;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>An engine texture held on the GPU, with premultiplied alpha. Main thread only.</summary>
public sealed class MonoGameTexture : Mengbao.Engine.Rendering.Texture
{
    public MonoGameTexture(Texture2D texture, string name, bool opaque = false) : base(texture.Width, texture.Height, name)
    {
        Native = texture;
        IsOpaque = opaque;
    }

    public Texture2D Native { get; }

    public override void Dispose()
    {
        Native.Dispose();
        base.Dispose();
    }
}
