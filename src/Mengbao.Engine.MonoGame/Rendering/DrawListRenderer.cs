using FontStashSharp;
using Mengbao.Engine.MonoGame.Text;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Mengbao.Engine.Mathematics.Color;
using EngineRect = Mengbao.Engine.Mathematics.Rect;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> into the back buffer in command order: images as transformed
/// quads, text through FontStashSharp at the rounded on-screen pixel size (so it stays sharp at any
/// window size), clips as scissor rectangles. Everything is clipped to the canvas area, so the letterbox
/// bars stay clear. Main thread only; no allocation per frame once the glyphs in use are in the atlas.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    // Sixteen directions for outlines, unit length: copies of the run at these offsets make the outline.
    private static readonly Vector2[] OutlineDirections =
        [.. Enumerable.Range(0, 16).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 16), MathF.Sin(i * MathF.Tau / 16)))];

    private readonly GraphicsDevice device;
    private readonly GameFonts fonts;
    private readonly QuadBatch batch;
    private readonly Texture2D white;

    public DrawListRenderer(GraphicsDevice device, GameFonts fonts)
    {
        this.device = device;
        this.fonts = fonts;
        batch = new QuadBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData([Color.White]);
    }

    /// <summary>The colour of the letterbox bars and of the canvas before anything is drawn.</summary>
    public Color ClearColor { get; set; } = new(28, 44, 74);

    /// <summary>Draw calls of the last <see cref="Draw"/>.</summary>
    public int DrawCalls => batch.DrawCalls;

    public void Draw(DrawList list)
    {
        batch.DrawCalls = 0;
        var canvas = list.Canvas;
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        // The viewport can lag behind a resized back buffer (the first frames of a window); draw to all of it.
        device.Viewport = new Viewport(0, 0, width, height);
        device.Clear(ClearColor);
        var canvasArea = ToScissor(canvas.WindowArea, width, height);
        batch.Begin(width, height, canvasArea);
        var toWindow = canvas.CanvasToWindowMatrix;
        // Commands under an opaque full-canvas picture would be painted over: they are not drawn.
        foreach (ref readonly var c in list.Commands[list.FirstVisible()..])
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Image:
                    DrawImage(c, c.Matrix * toWindow);
                    break;
                case DrawCommandKind.Text:
                    DrawText(c, canvas);
                    break;
                case DrawCommandKind.PushClip:
                    batch.SetScissor(Intersect(ToScissor(canvas.CanvasToWindow(c.Clip), width, height), canvasArea));
                    break;
                case DrawCommandKind.PopClip:
                    batch.SetScissor(c.HasClip ? Intersect(ToScissor(canvas.CanvasToWindow(c.Clip), width, height), canvasArea) : canvasArea);
                    break;
            }
        }
        batch.Flush();
    }

    public void Dispose()
    {
        batch.Dispose();
        white.Dispose();
    }

    private void DrawImage(in DrawCommand c, in Matrix3x2 m)
    {
        if (c.Color.A <= 0) return;
        Texture2D native;
        Vector2 uvMin, uvMax;
        switch (c.Texture)
        {
            case null:
                // A solid rectangle (carets, selections, plain fills).
                native = white;
                uvMin = Vector2.Zero;
                uvMax = Vector2.One;
                break;
            case MonoGameTexture texture:
                native = texture.Native;
                var s = c.Source;
                uvMin = new Vector2(s.X / texture.Width, s.Y / texture.Height);
                uvMax = new Vector2((s.X + s.Width) / texture.Width, (s.Y + s.Height) / texture.Height);
                break;
            default:
                return;
        }
        var d = c.Destination;
        batch.Add(native,
            Vector2.Transform(new Vector2(d.XMin, d.YMax), m),
            Vector2.Transform(new Vector2(d.XMax, d.YMax), m),
            Vector2.Transform(new Vector2(d.XMin, d.YMin), m),
            Vector2.Transform(new Vector2(d.XMax, d.YMin), m),
            uvMin, uvMax, Premultiply(c.Color));
    }

    private void DrawText(in DrawCommand c, in Canvas canvas)
    {
        if (c.TextLength <= 0 || c.Text == null) return;
        var m = c.Matrix;
        // The object's own scale (tweens, parents) times the canvas scale gives the size on screen.
        var objectScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var screenEm = c.FontSize * objectScale * canvas.Scale;
        if (screenEm < 0.5f) return;
        var pixelSize = fonts.PixelSizeFor(c.Face, screenEm);
        var font = fonts.Get(c.Face, pixelSize);
        var ascent = fonts.Measurer.PixelAscent(c.Face, pixelSize);
        // Local units per FontStashSharp pixel: an em is FontSize units and pixelSize / HeightPerEm pixels.
        var unitsPerPixel = c.FontSize * fonts.HeightPerEm(c.Face) / pixelSize;
        var segment = new StringSegment(c.Text, c.TextStart, c.TextLength);
        var toWindow = canvas.CanvasToWindowMatrix;

        if (c.ShadowColor.A > 0)
            DrawRun(font, segment, c, c.Position + c.ShadowOffset, ascent, unitsPerPixel, toWindow, c.ShadowColor);
        if (c.OutlineWidth > 0 && c.OutlineColor.A > 0)
        {
            var radius = c.OutlineWidth;
            foreach (var dir in OutlineDirections)
                DrawRun(font, segment, c, c.Position + dir * radius, ascent, unitsPerPixel, toWindow, c.OutlineColor);
        }
        DrawRun(font, segment, c, c.Position, ascent, unitsPerPixel, toWindow, c.Color);
    }

    private void DrawRun(DynamicSpriteFont font, StringSegment text, in DrawCommand c, Vector2 baselineLeft, int ascent,
        float unitsPerPixel, in Matrix3x2 toWindow, EngineColor color)
    {
        // FontStashSharp lays the run out in its own pixels, y down, with the line top at 0 and the
        // baseline at the ascent; this maps that onto the command's baseline in local units (y up).
        var textToLocal = new Matrix3x2(unitsPerPixel, 0, 0, -unitsPerPixel, baselineLeft.X, baselineLeft.Y + ascent * unitsPerPixel);
        var full = textToLocal * c.Matrix * toWindow;
        if (MathF.Abs(full.M12) < 1e-4f && MathF.Abs(full.M21) < 1e-4f)
        {
            // Unrotated text lands on whole pixels so glyphs are not resampled.
            full.M31 = MathF.Round(full.M31);
            full.M32 = MathF.Round(full.M32);
        }
        batch.GlyphTransform = full;
        font.DrawText(batch, text, Microsoft.Xna.Framework.Vector2.Zero, Premultiply(color));
    }

    private static Color Premultiply(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static Rectangle ToScissor(EngineRect window, int width, int height)
    {
        var x0 = Math.Clamp((int)MathF.Floor(window.X + 0.001f), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(window.Y + 0.001f), 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(window.X + window.Width - 0.001f), 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(window.Y + window.Height - 0.001f), 0, height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var r = Rectangle.Intersect(a, b);
        return r.Width <= 0 || r.Height <= 0 ? new Rectangle(a.X, a.Y, 0, 0) : r;
    }
}
