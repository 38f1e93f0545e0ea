using FontStashSharp;
using FontStashSharp.Interfaces;
using Mengbao.Engine.Rendering;

namespace Mengbao.Engine.MonoGame.Text;

/// <summary>
/// The game's faces loaded into FontStashSharp (512 x 512 glyph atlases, 1 MB each, a new one only when one is
/// full; kerning off so drawn runs advance exactly as they were measured); the same parsed faces give the
/// layout its metrics. A face without its own file (bold, for now) uses the regular one. Made on any thread (it needs no device), then used
/// from the main thread only.
/// </summary>
public sealed class GameFonts : IDisposable
{
    /// <summary>
    /// Glyph atlas side in pixels. Small pages grow the glyph memory in 1 MB steps: a screen's text takes a page
    /// or a few, where a 1024 page would hold 4 MB from the first glyph.
    /// </summary>
    public const int AtlasSize = 512;

    /// <summary>
    /// The largest FontStashSharp size glyphs are rasterised at: a CJK glyph is under one size square plus padding,
    /// so at this size one fits an atlas page, and none outgrows it. Larger text is drawn scaled up.
    /// </summary>
    public const int MaxPixelSize = 384;

    // A visible box for characters no face has (an emoji typed into a name, say): what the player typed is
    // kept, and a box shows that something is there rather than a gap that looks like a space.
    private const int MissingGlyph = 0x25A1;

    private readonly LoadedFaces faces = new();
    // Each face system's files, main one first: kept to make the systems again when their glyphs are dropped.
    private readonly byte[][] regularFiles;
    private readonly byte[][]? boldFiles;
    private FontSystem regular;
    private FontSystem? bold;
    private readonly IFontSource[] regularSources;
    private readonly IFontSource[] boldSources;
    private readonly float regularHeightPerEm;
    private readonly float boldHeightPerEm;

    public GameFonts(FontFiles files)
    {
        var (regularBytes, boldBytes, fallbacks) = files.Read();
        regularFiles = [regularBytes, .. fallbacks];
        regular = CreateSystem(faces, regularFiles);
        regularHeightPerEm = boldHeightPerEm = FontTables.HeightPerEm(regularBytes);
        regularSources = [.. regularFiles.Select(faces.Load)];
        if (boldBytes != null)
        {
            // The bold face is a smaller subset: characters it lacks come from the regular face.
            boldFiles = [boldBytes, .. regularFiles];
            bold = CreateSystem(faces, boldFiles);
            boldHeightPerEm = FontTables.HeightPerEm(boldBytes);
            boldSources = [.. boldFiles.Select(faces.Load)];
        }
        else
        {
            boldSources = regularSources;
        }
        Measurer = new FontStashTextMeasurer(this);
    }

    /// <summary>Layout metrics over these faces, in canvas units.</summary>
    public FontStashTextMeasurer Measurer { get; }

    /// <summary>
    /// FontStashSharp sizes are the ascender-to-descender height, engine sizes the em: this is the first
    /// per unit of the second for <paramref name="face"/>.
    /// </summary>
    public float HeightPerEm(FontFace face) => face == FontFace.Bold ? boldHeightPerEm : regularHeightPerEm;

    /// <summary>The whole FontStashSharp size that draws an em of <paramref name="emPixels"/> pixels, clamped to 1..<see cref="MaxPixelSize"/>.</summary>
    public int PixelSizeFor(FontFace face, float emPixels) =>
        Math.Clamp((int)MathF.Round(emPixels * HeightPerEm(face)), 1, MaxPixelSize);

    /// <summary>The font for drawing <paramref name="face"/> at a whole FontStashSharp size (clamped to 1..<see cref="MaxPixelSize"/>).</summary>
    public DynamicSpriteFont Get(FontFace face, int pixelSize) =>
        System(face).GetFont(Math.Clamp(pixelSize, 1, MaxPixelSize));

    /// <summary>
    /// Drops every glyph page (their textures are disposed) and starts both faces on empty ones: the glyphs of
    /// screens gone, such as the splash's large animated title at every size it passed through, are not kept
    /// for ever, and what is drawn next is rasterised again. Returns how many pages were dropped and their bytes.
    /// </summary>
    public (int Pages, long Bytes) DropGlyphs()
    {
        var (pages, bytes) = Drop(regular);
        regular = CreateSystem(faces, regularFiles);
        if (bold != null)
        {
            var (boldPages, boldBytes) = Drop(bold);
            (pages, bytes) = (pages + boldPages, bytes + boldBytes);
            bold = CreateSystem(faces, boldFiles!);
        }
        return (pages, bytes);
    }

    private static (int Pages, long Bytes) Drop(FontSystem system)
    {
        var bytes = 0L;
        foreach (var atlas in system.Atlases)
        {
            bytes += (long)atlas.Width * atlas.Height * 4;
            atlas.Texture?.Dispose();
        }
        var pages = system.Atlases.Count;
        // The faces are borrowed from the shared parsed set, so disposing the system leaves them parsed.
        system.Dispose();
        return (pages, bytes);
    }

    internal ReadOnlySpan<IFontSource> Sources(FontFace face) => face == FontFace.Bold ? boldSources : regularSources;

    internal int MissingGlyphCodePoint => MissingGlyph;

    public void Dispose()
    {
        regular.Dispose();
        bold?.Dispose();
        faces.Dispose();
    }

    /// <summary>How many faces are parsed and held (each once, however many font systems use it).</summary>
    internal int FaceCount => faces.Count;

    private FontSystem System(FontFace face) => face == FontFace.Bold && bold != null ? bold : regular;

    private static FontSystem CreateSystem(LoadedFaces faces, byte[][] files)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            FontLoader = faces,
            TextureWidth = AtlasSize,
            TextureHeight = AtlasSize,
            PremultiplyAlpha = true,
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
        })
        {
            UseKernings = false,
            DefaultCharacter = MissingGlyph,
        };
        foreach (var f in files) system.AddFont(f);
        return system;
    }
}
