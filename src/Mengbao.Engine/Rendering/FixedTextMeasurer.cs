namespace Mengbao.Engine.Rendering;

/// <summary>
/// Fixed metrics for hosts without a font (headless runs, tests): wide characters (CJK, full-width
/// forms, emoji) advance one font size, every other character <see cref="NarrowAdvance"/> times the
/// size; lines are <see cref="LineSpacing"/> times the size high with the baseline at 0.8 of the size.
/// Bold advances like regular.
/// </summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public const float NarrowAdvance = 0.55f;
    public const float LineSpacing = 1.25f;
    public const float AscentRatio = 0.8f;

    public float GetAdvance(int codePoint, float fontSize, FontFace face) =>
        TextClass.IsWide(codePoint) ? fontSize : fontSize * NarrowAdvance;

    public FontMetrics GetMetrics(float fontSize, FontFace face) => new(fontSize * LineSpacing, fontSize * AscentRatio);
}
