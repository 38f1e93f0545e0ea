using System.Numerics;
using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.Rendering;

/// <summary>
/// A region of a texture that images draw. <see cref="Source"/> is in texture pixels with the origin at
/// the top-left; <see cref="Border"/> holds the nine-slice insets (left, bottom, right, top) in pixels.
/// At natural size <see cref="PixelsPerUnit"/> pixels make one canvas unit: 1 for most pictures, 2 for
/// those drawn at twice the size so that their edges stay smooth when the canvas is scaled up (a
/// nine-sliced sprite keeps 1).
/// </summary>
/// <remarks>
/// A nine-sliced sprite may be laid out larger than its texture: the asset builder cuts a stretched middle
/// that is the same all along down to a few pixels, and <c>naturalPixels</c> keeps the size it was drawn at.
/// A sliced draw stretches that middle anyway, so it looks the same; a simple draw of such a sprite would not.
/// </remarks>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? source = null, Vector4 border = default, string? name = null, float pixelsPerUnit = 1f,
        Vector2? naturalPixels = null)
    {
        Texture = texture;
        Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
        PixelsPerUnit = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 1f;
        NaturalPixels = naturalPixels ?? Source.Size;
    }

    public float PixelsPerUnit { get; }

    public Texture Texture { get; }
    public Rect Source { get; }
    public Vector4 Border { get; }
    public string Name { get; }

    /// <summary>Size in pixels at natural size: the source size, or more for a sprite whose middle was collapsed.</summary>
    public Vector2 NaturalPixels { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in canvas units when drawn at natural size.</summary>
    public Vector2 NaturalSize => NaturalPixels / PixelsPerUnit;
}
