using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Mengbao.Engine.MonoGame.Text;

/// <summary>
/// Parses each face once: the regular face serves the regular font system, the bold one's fallbacks and the
/// layout metrics, and every one of them would otherwise hold its own copy of the file (megabytes for a CJK
/// face). Font systems get a borrowed view of the face, whose disposal is a no-op; this owner disposes the
/// faces once. Faces are told apart by their byte array, not by content. Main thread only.
/// </summary>
internal sealed class LoadedFaces : IFontLoader, IDisposable
{
    private readonly StbTrueTypeSharpLoader loader = new(new StbTrueTypeSharpSettings());
    private readonly Dictionary<byte[], BorrowedFace> faces = new(ReferenceEqualityComparer.Instance);

    /// <summary>The face of <paramref name="data"/>, parsed on its first request.</summary>
    public IFontSource Load(byte[] data)
    {
        if (!faces.TryGetValue(data, out var face))
        {
            faces[data] = face = new BorrowedFace(loader.Load(data));
        }
        return face;
    }

    /// <summary>How many distinct faces have been parsed.</summary>
    public int Count => faces.Count;

    public void Dispose()
    {
        foreach (var face in faces.Values)
        {
            face.Owned.Dispose();
        }
        faces.Clear();
    }

    private sealed class BorrowedFace(IFontSource owned) : IFontSource
    {
        public IFontSource Owned { get; } = owned;

        public int? GetGlyphId(int codepoint) => Owned.GetGlyphId(codepoint);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            Owned.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            Owned.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            Owned.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            Owned.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

        // The owner disposes the face once, after every font system that borrowed it.
        public void Dispose()
        {
        }
    }
}
