using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace Mengbao.Engine.MonoGame.Rendering;

/// <summary>
/// Collects textured, coloured quads in window pixels and draws them in order, one draw call per run of
/// the same texture and scissor. FontStashSharp's glyph quads come in through
/// <see cref="IFontStashRenderer2"/> and are mapped by <see cref="GlyphTransform"/> first, so rotated and
/// scaled text batches with images. Colours are premultiplied. Main thread only; no allocation per frame.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private readonly BasicEffect effect;
    private Texture2D? texture;
    private int quads;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            indices[i] = (short)v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1);
            indices[i + 4] = (short)(v + 3);
            indices[i + 5] = (short)(v + 2);
        }
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Maps FontStashSharp's glyph positions (its text pixels) into window pixels.</summary>
    public Matrix3x2 GlyphTransform { get; set; } = Matrix3x2.Identity;

    /// <summary>Starts a frame on a back buffer of the given size with the scissor at <paramref name="scissor"/>.</summary>
    public void Begin(int width, int height, Rectangle scissor)
    {
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        GraphicsDevice.BlendState = BlendState.AlphaBlend;
        GraphicsDevice.DepthStencilState = DepthStencilState.None;
        GraphicsDevice.RasterizerState = Scissored;
        GraphicsDevice.SamplerStates[0] = SamplerState.LinearClamp;
        GraphicsDevice.ScissorRectangle = scissor;
    }

    public void SetScissor(Rectangle scissor)
    {
        if (GraphicsDevice.ScissorRectangle == scissor) return;
        Flush();
        GraphicsDevice.ScissorRectangle = scissor;
    }

    /// <summary>Adds a quad given by its corners in window pixels (top-left, top-right, bottom-left, bottom-right).</summary>
    public void Add(Texture2D tex, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var i = Reserve(tex);
        vertices[i] = new VertexPositionColorTexture(new Vector3(tl.X, tl.Y, 0), color, new Microsoft.Xna.Framework.Vector2(uvMin.X, uvMin.Y));
        vertices[i + 1] = new VertexPositionColorTexture(new Vector3(tr.X, tr.Y, 0), color, new Microsoft.Xna.Framework.Vector2(uvMax.X, uvMin.Y));
        vertices[i + 2] = new VertexPositionColorTexture(new Vector3(bl.X, bl.Y, 0), color, new Microsoft.Xna.Framework.Vector2(uvMin.X, uvMax.Y));
        vertices[i + 3] = new VertexPositionColorTexture(new Vector3(br.X, br.Y, 0), color, new Microsoft.Xna.Framework.Vector2(uvMax.X, uvMax.Y));
    }

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var i = Reserve(tex);
        vertices[i] = Map(topLeft);
        vertices[i + 1] = Map(topRight);
        vertices[i + 2] = Map(bottomLeft);
        vertices[i + 3] = Map(bottomRight);
    }

    /// <summary>Draw calls issued since the count was last reset.</summary>
    public int DrawCalls { get; set; }

    public void Flush()
    {
        if (quads == 0 || texture == null) return;
        DrawCalls++;
        effect.Texture = texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        }
        quads = 0;
    }

    public void Dispose() => effect.Dispose();

    private int Reserve(Texture2D tex)
    {
        if (!ReferenceEquals(tex, texture) || quads == MaxQuads)
        {
            Flush();
            texture = tex;
        }
        return 4 * quads++;
    }

    private VertexPositionColorTexture Map(in VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), GlyphTransform);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }
}
