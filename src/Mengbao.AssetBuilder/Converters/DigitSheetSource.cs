namespace Mengbao.AssetBuilder.Converters;

/// <summary>
/// Source of the digit sprite sheet: cell size, columns, the number of the first picture, and the
/// digit styles, each with the number of its digit 0 (digits 0-9 follow it) and its colours.
/// Numbers between styles that no style uses stay empty cells.
/// </summary>
internal sealed record DigitSheetSource(
    int CellWidth,
    int CellHeight,
    int Columns,
    int First,
    int Last,
    IReadOnlyList<DigitStyle> Styles,
    string Font = "FontBlue",
    float Size = 40);

