using System.Numerics;
using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.Rendering;

/// <summary>
/// A region of a texture that images draw. <see cref="Source"/> is in texture pixels with the origin at
/// the top-left; <see cref="Border"/> holds the nine-slice insets (left, bottom, right, top) in pixels.
/// One pixel is one canvas unit at natural size.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? source = null, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }
    public Rect Source { get; }
    public Vector4 Border { get; }
    public string Name { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in canvas units when drawn at natural size.</summary>
    public Vector2 NaturalSize => Source.Size;
}
