using System.Text.Json;
using Mengbao.AssetBuilder.Catalog;

namespace Mengbao.AssetBuilder.Building;

/// <summary>Finds the asset keys a JSON template references: every string value that is a known key.</summary>
internal static class TemplateReferences
{
    /// <summary>Templates are read as the engine reads them: comments and trailing commas allowed.</summary>
    public static readonly JsonDocumentOptions TemplateJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static IEnumerable<string> KeysIn(byte[] json, AssetCatalog catalog)
    {
        using var document = JsonDocument.Parse(json, TemplateJson);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        Walk(document.RootElement, catalog, found);
        return found;
    }

    private static void Walk(JsonElement element, AssetCatalog catalog, SortedSet<string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                    Walk(property.Value, catalog, found);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    Walk(item, catalog, found);
                break;
            case JsonValueKind.String:
                var text = element.GetString();
                if (text is not null && catalog.Contains(text))
                    found.Add(text);
                break;
        }
    }
}
