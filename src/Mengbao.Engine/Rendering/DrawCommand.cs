using System.Numerics;
using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.Rendering;

/// <summary>
/// One flat drawing command. Geometry is in the drawing object's local space (canvas units, y up);
/// <see cref="Matrix"/> maps it into canvas space (origin at the canvas centre, y up), and
/// <see cref="UI.Canvas.CanvasToWindow"/> maps canvas space into window pixels (origin top-left,
/// y down). Which fields mean something depends on <see cref="Kind"/>; the others are left default.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>Image and Text: local space to canvas space (scale, rotation and translation of the object and its ancestors).</summary>
    public Matrix3x2 Matrix;

    /// <summary>Image: tint multiplied with the texels. Text: the fill colour of the glyphs. Straight alpha.</summary>
    public Color Color;

    /// <summary>Image: the texture to sample; null fills <see cref="Destination"/> with <see cref="Color"/> (a solid rectangle).</summary>
    public Texture? Texture;

    /// <summary>Image: the sampled region in texture pixels, origin top-left, y down.</summary>
    public Rect Source;

    /// <summary>
    /// Image: the target rectangle in local space (y up). The top edge of <see cref="Source"/> lands on the
    /// top edge (YMax) of the destination. Nine-sliced images arrive already split into up to nine commands.
    /// </summary>
    public Rect Destination;

    /// <summary>Text: the string holding the run; the run is <see cref="TextLength"/> UTF-16 units from <see cref="TextStart"/>, with no tags and no line breaks.</summary>
    public string? Text;

    public int TextStart;

    public int TextLength;

    /// <summary>
    /// Text: font size in canvas units. The backend draws the glyphs at the rounded on-screen size
    /// (canvas scale x matrix scale x font size) so text is sharp at any window size.
    /// </summary>
    public float FontSize;

    public FontFace Face;

    /// <summary>Text: the left end of the run's baseline in local space.</summary>
    public Vector2 Position;

    /// <summary>Text: outline colour; no outline when <see cref="OutlineWidth"/> is 0.</summary>
    public Color OutlineColor;

    /// <summary>Text: outline thickness in canvas units.</summary>
    public float OutlineWidth;

    /// <summary>Text: shadow colour; no shadow when its alpha is 0. Drawn first, at <see cref="ShadowOffset"/> (canvas units, y up).</summary>
    public Color ShadowColor;

    public Vector2 ShadowOffset;

    /// <summary>PushClip: the clip rectangle in canvas space, already intersected with the enclosing clip. PopClip: the enclosing clip, when <see cref="HasClip"/>.</summary>
    public Rect Clip;

    public bool HasClip;

    /// <summary>Text: the run as a span.</summary>
    public readonly ReadOnlySpan<char> TextSpan => Text.AsSpan(TextStart, TextLength);
}
