namespace Mengbao.AssetBuilder.Rendering;

/// <summary>
/// How a text picture is drawn: font of the "font" bundle, size in canvas units, fill colours
/// top to bottom ("#RRGGBB" or "#AARRGGBB"), outline, drop shadow and extra letter spacing.
/// </summary>
internal sealed record TextStyle(
    string Font = "FontBlue",
    float Size = 44,
    IReadOnlyList<string>? Fill = null,
    string Outline = "#7A3A00",
    float OutlineWidth = 5,
    string? Shadow = "#55000000",
    float ShadowOffset = 3,
    float LetterSpacing = 0)
{
    /// <summary>The same style <paramref name="factor"/> times as large: size, outline, shadow and spacing.</summary>
    public TextStyle Scaled(float factor) => this with
    {
        Size = Size * factor,
        OutlineWidth = OutlineWidth * factor,
        ShadowOffset = ShadowOffset * factor,
        LetterSpacing = LetterSpacing * factor,
    };

    /// <summary>The named styles a text-picture source can start from.</summary>
    public static readonly IReadOnlyDictionary<string, TextStyle> Presets = new Dictionary<string, TextStyle>(StringComparer.Ordinal)
    {
        // one character of a prop caption: warm yellow on brown, read at a glance on any panel
        ["caption"] = new(Size: 44, Fill: ["#FFF27A", "#FFB21E"], Outline: "#8A4300", OutlineWidth: 5),
        // screen titles on the top bar
        ["title"] = new(Size: 60, Fill: ["#FFFFFF", "#FFE36E"], Outline: "#1F5FA8", OutlineWidth: 7, ShadowOffset: 4, LetterSpacing: 4),
        // panel and popup headings
        ["subtitle"] = new(Size: 42, Fill: ["#FFFFFF", "#D8F1FF"], Outline: "#2F7BC4", OutlineWidth: 5, LetterSpacing: 2),
        // short green labels
        ["label-green"] = new(Size: 36, Fill: ["#FFFFFF", "#E6FFD6"], Outline: "#2E8B2E", OutlineWidth: 5, LetterSpacing: 1),
        // short red labels
        ["label-red"] = new(Size: 36, Fill: ["#FFFFFF", "#FFE3E0"], Outline: "#C8372D", OutlineWidth: 5, LetterSpacing: 1),
        // short orange labels
        ["label-orange"] = new(Size: 36, Fill: ["#FFFFFF", "#FFF1C9"], Outline: "#D9731A", OutlineWidth: 5, LetterSpacing: 1),
        // the big call to action
        ["go"] = new(Size: 64, Fill: ["#FFFFFF", "#FFF08A"], Outline: "#E0561B", OutlineWidth: 8, ShadowOffset: 4, LetterSpacing: 6),
    };
}
