using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;

namespace Mengbao.Desktop.Gallery;

/// <summary>
/// The gallery's pictures, drawn in code (anti-aliased shapes) and handed as pixels to the host's texture
/// factory, so the gallery needs no packaged art and no picture file: a white rounded panel with its
/// nine-slice border, a ring with a fill, a round dot, a star, a check mark and a sky gradient.
/// </summary>
public sealed class GalleryArt
{
    public GalleryArt(ITextureFactory textures)
    {
        Panel = Sliced(textures, "gallery-panel", 64, 64, 24, (x, y) => RoundedRect(x, y, 64, 64, 22));
        Outline = Sliced(textures, "gallery-outline", 64, 64, 24, (x, y) =>
            MathF.Min(RoundedRect(x, y, 64, 64, 22), 1f - RoundedRect(x - 4, y - 4, 56, 56, 18)));
        Dot = Picture(textures, "gallery-dot", 64, 64, (x, y) => Circle(x, y, 32, 32, 30));
        Star = Picture(textures, "gallery-star", 96, 96, (x, y) => StarShape(x, y, 48, 50, 46, 19));
        Check = Picture(textures, "gallery-check", 64, 64, CheckShape);
        Sky = Gradient(textures, "gallery-sky", Color.FromHex("#BFE7FF"), Color.FromHex("#FFF6E0"));
        InlineStar = Picture(textures, "gallery-inline-star", 96, 96, (x, y) => StarShape(x, y, 48, 50, 46, 19), GalleryPalette.Sun);
        InlineHeart = Picture(textures, "gallery-inline-heart", 96, 96, HeartShape, GalleryPalette.Coral);
        InlineCheck = Picture(textures, "gallery-inline-check", 64, 64,
            (x, y) => Circle(x, y, 32, 32, 30), GalleryPalette.Meadow, CheckShape);
        var white = new byte[4 * 4 * 4];
        white.AsSpan().Fill(255);
        White = new Sprite(Upload(textures, "gallery-white", 4, 4, white));
    }

    public Sprite Panel { get; }
    public Sprite Outline { get; }
    public Sprite Dot { get; }
    public Sprite Star { get; }
    public Sprite Check { get; }
    public Sprite Sky { get; }
    public Sprite White { get; }

    /// <summary>Coloured pictures for text (&lt;sprite=N&gt;), which draws sprites untinted: 0 star, 1 heart, 2 check.</summary>
    public Sprite InlineStar { get; }
    public Sprite InlineHeart { get; }
    public Sprite InlineCheck { get; }

    private static Sprite Sliced(ITextureFactory f, string name, int w, int h, float border, Func<float, float, float> coverage)
    {
        var texture = Upload(f, name, w, h, Shape(w, h, coverage, Color.White));
        return new Sprite(texture, border: new Vector4(border, border, border, border), name: name);
    }

    private static Sprite Picture(ITextureFactory f, string name, int w, int h, Func<float, float, float> coverage,
        Color? color = null, Func<float, float, float>? whiteMark = null) =>
        new(Upload(f, name, w, h, Shape(w, h, coverage, color ?? Color.White, whiteMark)));

    private static Sprite Gradient(ITextureFactory f, string name, Color top, Color bottom)
    {
        const int h = 128;
        var px = new byte[4 * h * 4];
        for (var y = 0; y < h; y++)
        {
            var c = Color.Lerp(top, bottom, y / (h - 1f));
            for (var x = 0; x < 4; x++)
            {
                var i = (y * 4 + x) * 4;
                px[i] = (byte)(c.R * 255);
                px[i + 1] = (byte)(c.G * 255);
                px[i + 2] = (byte)(c.B * 255);
                px[i + 3] = 255;
            }
        }
        return new Sprite(Upload(f, name, 4, h, px));
    }

    /// <summary>
    /// Straight-alpha pixels of <paramref name="color"/> with the alpha of <paramref name="coverage"/> (0..1), sampled at pixel
    /// centres; where <paramref name="whiteMark"/> covers, the colour turns white (a mark drawn on the shape).
    /// </summary>
    private static byte[] Shape(int w, int h, Func<float, float, float> coverage, Color color, Func<float, float, float>? whiteMark = null)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var a = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f);
            var c = whiteMark == null ? color : Color.Lerp(color, Color.White, Math.Clamp(whiteMark(x + 0.5f, y + 0.5f), 0f, 1f));
            var i = (y * w + x) * 4;
            px[i] = (byte)MathF.Round(c.R * 255);
            px[i + 1] = (byte)MathF.Round(c.G * 255);
            px[i + 2] = (byte)MathF.Round(c.B * 255);
            px[i + 3] = (byte)MathF.Round(a * 255);
        }
        return px;
    }

    /// <summary>
    /// The texture of straight-alpha RGBA pixels, premultiplied in place with the truncating product the
    /// backend applies to decoded pictures, so a drawn picture looks exactly as the same picture read from a file.
    /// </summary>
    private static Texture Upload(ITextureFactory f, string name, int w, int h, byte[] rgba)
    {
        var opaque = true;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            opaque = false;
            rgba[i] = (byte)(rgba[i] * a / 255);
            rgba[i + 1] = (byte)(rgba[i + 1] * a / 255);
            rgba[i + 2] = (byte)(rgba[i + 2] * a / 255);
        }
        return f.Create(new DecodedPicture(name, w, h, rgba) { IsOpaque = opaque });
    }

    // Coverage from a signed distance: 1 inside, 0 outside, a one-pixel soft edge.
    private static float Edge(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float RoundedRect(float x, float y, float w, float h, float r)
    {
        var qx = MathF.Abs(x - w * 0.5f) - (w * 0.5f - r);
        var qy = MathF.Abs(y - h * 0.5f) - (h * 0.5f - r);
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return Edge(outside + MathF.Min(MathF.Max(qx, qy), 0) - r);
    }

    private static float Circle(float x, float y, float cx, float cy, float r) =>
        Edge(new Vector2(x - cx, y - cy).Length() - r);

    private static float StarShape(float x, float y, float cx, float cy, float outer, float inner)
    {
        // A five-pointed star polygon (points up), supersampled 4x4 for a smooth edge.
        Span<Vector2> points = stackalloc Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var angle = -MathF.PI / 2 + k * MathF.PI / 5;
            var r = k % 2 == 0 ? outer : inner;
            points[k] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        var hits = 0;
        for (var sy = 0; sy < 4; sy++)
        for (var sx = 0; sx < 4; sx++)
            if (Inside(points, new Vector2(x - 0.5f + (sx + 0.5f) / 4f, y - 0.5f + (sy + 0.5f) / 4f))) hits++;
        return hits / 16f;
    }

    private static float HeartShape(float x, float y)
    {
        // Two circles and a triangle under them.
        var lobes = MathF.Max(Circle(x, y, 33, 36, 22), Circle(x, y, 63, 36, 22));
        Span<Vector2> tip = [new(12.5f, 45), new(83.5f, 45), new(48, 84)];
        var hits = 0;
        for (var sy = 0; sy < 4; sy++)
        for (var sx = 0; sx < 4; sx++)
            if (Inside(tip, new Vector2(x - 0.5f + (sx + 0.5f) / 4f, y - 0.5f + (sy + 0.5f) / 4f))) hits++;
        return MathF.Max(lobes, hits / 16f);
    }

    // Even-odd point-in-polygon test.
    private static bool Inside(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float CheckShape(float x, float y)
    {
        static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Edge((p - (a + ab * t)).Length() - width);
        }
        var p = new Vector2(x, y);
        return MathF.Max(Segment(p, new(14, 34), new(27, 47), 5.5f), Segment(p, new(27, 47), new(51, 18), 5.5f));
    }
}
