using System.Text.Json;

namespace Mengbao.WindowKit;

/// <summary>A dump-tree file: finds objects by a path of names and tells whether they were shown and what they said.</summary>
public sealed class UiTree
{
    private readonly JsonElement root;

    private UiTree(JsonElement root) => this.root = root;

    public static UiTree Load(string path) => new(JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone());

    /// <summary>
    /// Whether the object at <paramref name="path"/> was shown: the first object named by the first
    /// segment anywhere in the tree, then each further segment anywhere below the one before.
    /// </summary>
    public bool Shown(string path) =>
        Find(path) is { } node ? node.GetProperty("shown").GetBoolean() : throw new KeyNotFoundException($"no '{path}' in the tree dump");

    public bool Contains(string path) => Find(path) != null;

    /// <summary>The text of the object at <paramref name="path"/>, or null when it has none.</summary>
    public string? TextOf(string path) =>
        Find(path) is { } node ? node.GetProperty("text").GetString() : throw new KeyNotFoundException($"no '{path}' in the tree dump");

    /// <summary>Whether the text of the object at <paramref name="path"/> fits its box at the size it is drawn.</summary>
    public bool TextFits(string path) =>
        Find(path) is { } node ? node.GetProperty("textFits").GetBoolean() : throw new KeyNotFoundException($"no '{path}' in the tree dump");

    /// <summary>Canvas bounds of the object at <paramref name="path"/>: lower-left corner, width and height.</summary>
    public (float X, float Y, float W, float H) BoundsOf(string path) =>
        Find(path) is { } node ? Bounds(node) : throw new KeyNotFoundException($"no '{path}' in the tree dump");

    /// <summary>
    /// The window rectangle of the object at <paramref name="path"/> for a window exactly the design size
    /// (1334 x 750), where one canvas unit is one pixel and the canvas origin is the window centre.
    /// </summary>
    public PixelRect WindowRectOf(string path)
    {
        var (x, y, w, h) = BoundsOf(path);
        return new PixelRect((int)MathF.Round(x + 667), (int)MathF.Round(375 - (y + h)), (int)MathF.Round(w), (int)MathF.Round(h));
    }

    /// <summary>Canvas bounds of the children of the object at <paramref name="path"/>, in order.</summary>
    public List<(float X, float Y, float W, float H)> ChildBounds(string path) =>
        Find(path) is { } node ? [.. node.GetProperty("children").EnumerateArray().Select(Bounds)] : throw new KeyNotFoundException($"no '{path}' in the tree dump");

    private static (float X, float Y, float W, float H) Bounds(JsonElement node)
    {
        var b = node.GetProperty("bounds");
        return (b.GetProperty("x").GetSingle(), b.GetProperty("y").GetSingle(), b.GetProperty("width").GetSingle(), b.GetProperty("height").GetSingle());
    }

    /// <summary>Every text shown at or below the object at <paramref name="path"/>, in tree order.</summary>
    public List<string> TextsBelow(string path)
    {
        var found = new List<string>();
        Collect(Find(path) ?? throw new KeyNotFoundException($"no '{path}' in the tree dump"), found);
        return found;
    }

    private static void Collect(JsonElement node, List<string> found)
    {
        if (!node.GetProperty("shown").GetBoolean()) return;
        if (node.TryGetProperty("text", out var text) && text.GetString() is { } value) found.Add(value);
        foreach (var child in node.GetProperty("children").EnumerateArray()) Collect(child, found);
    }

    private JsonElement? Find(string path)
    {
        JsonElement? node = root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = Below(node.Value, name);
            if (node == null) return null;
        }
        return node;
    }

    private static JsonElement? Below(JsonElement node, string name)
    {
        foreach (var child in node.GetProperty("children").EnumerateArray())
        {
            if (child.GetProperty("name").GetString() == name) return child;
            if (Below(child, name) is { } found) return found;
        }
        return null;
    }
}
