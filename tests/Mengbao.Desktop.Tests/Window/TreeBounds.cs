using System.Text.Json;

namespace Mengbao.Desktop.Tests.Window;

/// <summary>Reads control bounds from a dump-tree file and places them in the window (canvas units at scale 1).</summary>
public sealed class TreeBounds
{
    private readonly JsonElement root;

    private TreeBounds(JsonElement root) => this.root = root;

    public static TreeBounds Load(string path) => new(JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone());

    /// <summary>
    /// The window rectangle of the first object named <paramref name="name"/> for a window exactly the design
    /// size (1334 x 750), where one canvas unit is one pixel and the canvas origin is the window centre.
    /// </summary>
    public PixelRect Of(string name)
    {
        var node = Find(root, name) ?? throw new KeyNotFoundException($"no '{name}' in the tree dump");
        var b = node.GetProperty("bounds");
        var x = b.GetProperty("x").GetSingle();
        var y = b.GetProperty("y").GetSingle();
        var w = b.GetProperty("width").GetSingle();
        var h = b.GetProperty("height").GetSingle();
        return new PixelRect((int)MathF.Round(x + 667), (int)MathF.Round(375 - (y + h)), (int)MathF.Round(w), (int)MathF.Round(h));
    }

    public string? TextOf(string name) => Find(root, name) is { } n && n.GetProperty("text").ValueKind == JsonValueKind.String
        ? n.GetProperty("text").GetString()
        : null;

    private static JsonElement? Find(JsonElement node, string name)
    {
        if (node.GetProperty("name").GetString() == name) return node;
        foreach (var child in node.GetProperty("children").EnumerateArray())
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
