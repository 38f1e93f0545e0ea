namespace Mengbao.AssetBuilder.Building;

/// <summary>Turns one kind of source into bundle assets.</summary>
internal interface IAssetConverter
{
    /// <summary>True when this converter handles the source.</summary>
    bool Accepts(SourceFile source);

    /// <summary>Names of the assets the source becomes (known without converting it).</summary>
    IReadOnlyList<string> Produces(SourceFile source) => [source.Asset];

    /// <summary>Files besides the source that the result depends on (fonts, for example).</summary>
    IEnumerable<string> ExtraInputs(SourceFile source, BuildContext context) => [];

    /// <summary>Converts the source.</summary>
    /// <exception cref="InvalidDataException">The source is malformed.</exception>
    IReadOnlyList<BuiltAsset> Convert(SourceFile source, BuildContext context);
}
