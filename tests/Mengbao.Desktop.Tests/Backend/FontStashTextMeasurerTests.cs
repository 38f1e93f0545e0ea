/*
 * Compares two views of the same fonts: the advances and line metrics that layout uses, and the
 * whole pixel sizes chosen for drawing. Rounding to whole pixels makes the two differ slightly,
 * and the tests bound that difference. Each test case loads its own GameFonts from the program's
 * font bundle and disposes it afterwards.
 */
using Mengbao.Engine.MonoGame.Text;
using Mengbao.Engine.Rendering;

namespace Mengbao.Desktop.Tests.Backend;

/// <summary>Layout metrics over the shipped Noto Sans SC, without a graphics device.</summary>
public sealed class FontStashTextMeasurerTests : IDisposable
{
    private readonly GameFonts fonts = new(FontFiles.InBundle(Path.Combine(ProgramRun.ProgramFolder(), "Data", "Android", "AssetBundles", "font")));

    [Fact]
    public void Ideographs_advance_one_em_and_latin_letters_less()
    {
        var m = fonts.Measurer;
        Assert.Equal(30f, m.GetAdvance('你', 30f, FontFace.Regular), 0.1f);
        Assert.Equal(30f, m.GetAdvance('，', 30f, FontFace.Regular), 0.1f);
        // The bounds are 10 % and 40 % of the 30-unit em.
        Assert.InRange(m.GetAdvance('i', 30f, FontFace.Regular), 3f, 12f);
        Assert.True(m.GetAdvance('W', 30f, FontFace.Regular) > m.GetAdvance('i', 30f, FontFace.Regular));
    }

    [Fact]
    public void Metrics_scale_linearly_with_the_size()
    {
        var m = fonts.Measurer;
        // The integer 3 means decimal places here, unlike the float tolerances used elsewhere.
        Assert.Equal(m.GetAdvance('A', 10f, FontFace.Regular) * 4f, m.GetAdvance('A', 40f, FontFace.Regular), 3);
        var small = m.GetMetrics(20f, FontFace.Regular);
        // Bold on purpose: 20 times 3 is 60, so the check also shows that both faces share one
        // line height.
        var large = m.GetMetrics(60f, FontFace.Bold);
        Assert.Equal(small.LineHeight * 3f, large.LineHeight, 3);
        Assert.InRange(small.Ascent, 0.6f * 20f, small.LineHeight);
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(24f)]
    [InlineData(37f)]
    [InlineData(80f)]
    public void Drawn_sizes_and_ascents_match_the_layout_to_a_pixel(float em)
    {
        var size = fonts.PixelSizeFor(FontFace.Regular, em);
        // Layout units covered by one drawn pixel. Fonts are rasterised by height and not by em,
        // hence the HeightPerEm factor. A height of 17.4 drawn at 17 pixels, for example, gives
        // about 1.024, within the 3 % allowed below.
        var unitsPerPixel = em * fonts.HeightPerEm(FontFace.Regular) / size;
        var drawnAscent = fonts.Measurer.PixelAscent(FontFace.Regular, size) * unitsPerPixel;
        Assert.InRange(drawnAscent - fonts.Measurer.GetMetrics(em, FontFace.Regular).Ascent, -1f, 1f);
        Assert.InRange(unitsPerPixel, 0.97f, 1.03f);
    }

    [Fact]
    public void Each_face_is_held_once_though_both_font_systems_and_the_layout_use_the_regular_one()
    {
        // Regular, bold and the fallback: the bold system's fallbacks and the layout reuse the parsed faces.
        Assert.Equal(3, fonts.FaceCount);
        Assert.Equal(fonts.Measurer.GetAdvance('鹦', 30f, FontFace.Regular), fonts.Measurer.GetAdvance('鹦', 30f, FontFace.Bold), 0.5f);
    }

    [Fact]
    public void Huge_text_is_rasterised_no_larger_than_the_atlas_allows()
    {
        // The size is limited at both ends. The lower limit is 1 because a size of 0 could not be
        // scaled back to layout units.
        Assert.Equal(GameFonts.MaxPixelSize, fonts.PixelSizeFor(FontFace.Regular, 5000f));
        Assert.Equal(1, fonts.PixelSizeFor(FontFace.Regular, 0.01f));
    }

    [Fact]
    public void A_character_no_face_has_still_takes_room()
    {
        // A private-use code point is in no font; it is drawn and measured as the missing-glyph mark.
        var advance = fonts.Measurer.GetAdvance(0xE123, 20f, FontFace.Regular);
        Assert.InRange(advance, 1f, 25f);
        // Asking twice checks that a repeated lookup of a missing character gives the same width.
        Assert.Equal(advance, fonts.Measurer.GetAdvance(0xE123, 20f, FontFace.Regular));
    }

    public void Dispose() => fonts.Dispose();
}
