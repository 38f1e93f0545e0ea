namespace Mengbao.AssetBuilder.Converters;

/// <summary>Source of a text picture: the text, a preset style and optional overrides of it.</summary>
internal sealed record TextImageSource(
    string Text,
    string Style = "caption",
    float? Size = null,
    IReadOnlyList<string>? Fill = null,
    string? Outline = null,
    float? OutlineWidth = null,
    float? LetterSpacing = null);
