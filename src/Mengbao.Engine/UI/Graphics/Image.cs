using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.UI;

/// <summary>
/// Draws a sprite into the object's rectangle, tinted by <see cref="Graphic.Color"/>; without a sprite
/// it fills the rectangle with the colour (panels, dimmers). Main thread only.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Simple images only: fit the sprite inside the rectangle keeping its aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images only: whether the centre patch is drawn.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>The sprite's size at one texel per canvas unit (0 x 0 without a sprite).</summary>
    public Vector2 NaturalSize => Sprite?.NaturalSize ?? Vector2.Zero;

    /// <summary>Sizes the rectangle to the sprite's natural size (keeps the anchors).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.Size = Sprite.NaturalSize;
    }

    public Vector2 GetPreferredSize(ITextMeasurer measurer, float width) => Sprite != null ? Sprite.NaturalSize : RectTransform.Size;

    protected internal override void Draw(DrawList list, in Matrix3x2 toCanvas, Rect rect, ITextMeasurer measurer)
    {
        var color = DrawColor;
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = Sprite;
        if (sprite == null)
        {
            list.AddRectangle(rect, toCanvas, color);
            return;
        }
        if (Type == ImageType.Sliced && sprite.HasBorder)
            DrawSliced(list, sprite, toCanvas, rect, color);
        else
            list.AddImage(sprite.Texture, sprite.Source, PreserveAspect ? FitAspect(rect, sprite.NaturalSize) : rect, toCanvas, color);
    }

    private static Rect FitAspect(Rect rect, Vector2 natural)
    {
        if (natural.X <= 0 || natural.Y <= 0) return rect;
        var scale = MathF.Min(rect.Width / natural.X, rect.Height / natural.Y);
        var size = natural * scale;
        return new Rect(rect.Center.X - size.X * 0.5f, rect.Center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    private void DrawSliced(DrawList list, Sprite sprite, in Matrix3x2 m, Rect rect, Color color)
    {
        // Border: left, bottom, right, top in texels; the source rectangle is y-down, the destination y-up.
        var b = sprite.Border;
        var src = sprite.Source;
        // Shrink the corners evenly when the rectangle is smaller than the two borders together.
        var fx = b.X + b.Z > rect.Width ? rect.Width / (b.X + b.Z) : 1f;
        var fy = b.Y + b.W > rect.Height ? rect.Height / (b.Y + b.W) : 1f;
        Span<float> dx = [rect.XMin, rect.XMin + b.X * fx, rect.XMax - b.Z * fx, rect.XMax];
        Span<float> dy = [rect.YMax, rect.YMax - b.W * fy, rect.YMin + b.Y * fy, rect.YMin];
        Span<float> sx = [src.XMin, src.XMin + b.X, src.XMax - b.Z, src.XMax];
        Span<float> sy = [src.YMin, src.YMin + b.W, src.YMax - b.Y, src.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row] - dy[row + 1];
                var sw = sx[col + 1] - sx[col];
                var sh = sy[row + 1] - sy[row];
                if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0) continue;
                list.AddImage(sprite.Texture, new Rect(sx[col], sy[row], sw, sh), new Rect(dx[col], dy[row + 1], dw, dh), m, color);
            }
        }
    }
}
