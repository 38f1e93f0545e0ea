namespace Mengbao.AssetBuilder.Converters;

/// <summary>One colour of picture digits.</summary>
internal sealed record DigitStyle(string Name, int First, IReadOnlyList<string> Fill, string Outline, float OutlineWidth = 4);
