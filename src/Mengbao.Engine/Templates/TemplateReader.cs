/*
 * Parses template and scene JSON into immutable TemplateNode trees that stay usable after the JSON
 * document is disposed. ReadTemplate and ReadScene open the text and hand each root to ReadNode,
 * which recurses through children and passes components and rects to their own readers. The source
 * name and the growing object path travel down as arguments, so an error raised through Error can
 * say where it happened. Component type names and field names are only recorded here;
 * TemplateInstantiator checks them against real types later.
 */
using System.Numerics;
using System.Text.Json;

namespace Mengbao.Engine.Templates;

/// <summary>Reads the template JSON format into <see cref="TemplateNode"/> trees, strictly: unknown keys are errors.</summary>
internal static class TemplateReader
{
    /// <summary>
    /// Comments and trailing commas are dropped while parsing, so the methods below see plain JSON
    /// elements.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static TemplateNode ReadTemplate(string json, string source)
    {
        // The document is disposed when the method returns, so nothing in the returned tree may
        // point into it; names and numbers are copied out, and field values are cloned in
        // ReadComponent.
        using var doc = Open(json, source);
        return ReadNode(doc.RootElement, source, "");
    }

    public static IReadOnlyList<TemplateNode> ReadScene(string json, string source)
    {
        using var doc = Open(json, source);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Error(source, "", "a scene must be an object with \"roots\"");
        // A scene without "roots", or with an empty array, gives an empty list and no error.
        var roots = new List<TemplateNode>();
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "roots") throw Error(source, "", $"unknown key '{p.Name}' (a scene has only \"roots\")");
            if (p.Value.ValueKind != JsonValueKind.Array) throw Error(source, "", "\"roots\" must be an array");
            foreach (var r in p.Value.EnumerateArray()) roots.Add(ReadNode(r, source, ""));
        }
        return roots;
    }

    private static JsonDocument Open(string json, string source)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            // Syntax errors are rethrown as TemplateException, the type callers also get for
            // format errors, with the parser's exception kept as the inner one.
            throw new TemplateException($"{source}: not valid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Builds one node and, by recursion, its subtree. parentPath is empty for a root; below it,
    /// names are joined with '/', as in "Panel/Title".
    /// </summary>
    private static TemplateNode ReadNode(JsonElement e, string source, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(source, parentPath, "an object must be a JSON object");
        string? name = null;
        var tag = Runtime.GameObject.Untagged;
        var active = true;
        var rect = RectData.Empty;
        var components = new List<ComponentData>();
        var children = new List<TemplateNode>();
        // The name is looked up before the other keys because their errors need the full path, and
        // JSON keys may come in any order. A name that is missing, not a string or empty gives the
        // same error, reported at the parent's path.
        if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString();
        if (string.IsNullOrEmpty(name)) throw Error(source, parentPath, "an object needs a non-empty \"name\"");
        // References between objects are paths split at '/', so a name containing one could not be
        // told from two levels.
        if (name.Contains('/')) throw Error(source, parentPath, $"object name '{name}' must not contain '/'");
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;

        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // Already read above; the case is needed so that the name does not fall through to
                // the unknown-key error.
                case "name":
                    break;
                case "tag":
                    tag = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Error(source, path, "\"tag\" must be a string");
                    break;
                case "active":
                    active = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False
                        ? p.Value.GetBoolean()
                        : throw Error(source, path, "\"active\" must be true or false");
                    break;
                case "rect":
                    rect = ReadRect(p.Value, source, path);
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Error(source, path, "\"components\" must be an array");
                    // Entries keep their array order, which is the order TemplateInstantiator adds
                    // the components in.
                    foreach (var c in p.Value.EnumerateArray()) components.Add(ReadComponent(c, source, path));
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Error(source, path, "\"children\" must be an array");
                    // Passes this node's path down, so a child's errors show the whole chain of
                    // names from the root.
                    foreach (var c in p.Value.EnumerateArray()) children.Add(ReadNode(c, source, path));
                    break;
                default:
                    throw Error(source, path, $"unknown key '{p.Name}' (expected name, tag, active, rect, components, children)");
            }
        }
        return new TemplateNode(name, tag, active, rect, components, children);
    }

    /// <summary>
    /// Reads one entry such as { "Image": { "color": "#FF0000" } }: the single key is the type name
    /// and its object holds the fields. Two components of the same type are two entries in the
    /// array.
    /// </summary>
    private static ComponentData ReadComponent(JsonElement e, string source, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(source, path, "a component must be written { \"TypeName\": { fields } }");
        ComponentData? data = null;
        foreach (var p in e.EnumerateObject())
        {
            // data is set by the first key, so reaching this line with a value means the entry
            // holds a second one. An entry without keys leaves it null and fails at the return.
            if (data != null) throw Error(source, path, $"component entry has a second key '{p.Name}': write one component per entry");
            if (p.Value.ValueKind != JsonValueKind.Object) throw Error(source, path, $"fields of component {p.Name} must be an object");
            var fields = new List<KeyValuePair<string, JsonElement>>();
            // Clone detaches the value from the document. Without it, reading the field at
            // instantiation would throw, because the document is disposed by then.
            foreach (var f in p.Value.EnumerateObject()) fields.Add(new(f.Name, f.Value.Clone()));
            data = new ComponentData(p.Name, fields);
        }
        return data ?? throw Error(source, path, "empty component entry");
    }

    /// <summary>
    /// Starts from RectData.Empty and replaces one value per key, so keys that are not written keep
    /// the empty record's values.
    /// </summary>
    private static RectData ReadRect(JsonElement e, string source, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(source, path, "\"rect\" must be an object");
        var r = RectData.Empty;
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            // Keys apply in written order and a later one wins: "anchor" [0.5, 0.5] followed by
            // "anchorMax" [1, 0.5] keeps the minimum at 0.5, 0.5, while the reverse order
            // overwrites both. A "scale" of 2 is short for [2, 2].
            r = p.Name switch
            {
                "anchorMin" => r with { AnchorMin = Vec2(v, source, path, p.Name) },
                "anchorMax" => r with { AnchorMax = Vec2(v, source, path, p.Name) },
                "anchor" => r with { AnchorMin = Vec2(v, source, path, p.Name), AnchorMax = Vec2(v, source, path, p.Name) },
                "pivot" => r with { Pivot = Vec2(v, source, path, p.Name) },
                "position" => r with { Position = Vec2(v, source, path, p.Name) },
                "size" => r with { Size = Vec2(v, source, path, p.Name) },
                "scale" => r with { Scale = v.ValueKind == JsonValueKind.Number ? new Vector2(v.GetSingle()) : Vec2(v, source, path, p.Name) },
                "rotation" => r with { Rotation = v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Error(source, path, "\"rotation\" must be a number") },
                "stretch" => r with { Stretch = ReadStretch(v, source, path) },
                _ => throw Error(source, path, $"unknown rect key '{p.Name}' (expected anchor, anchorMin, anchorMax, pivot, position, size, scale, rotation, stretch)"),
            };
        }
        return r;
    }

    private static Vector4? ReadStretch(JsonElement v, string source, string path)
    {
        // True means stretched with zero on all four sides, which differs from null:
        // TemplateInstantiator calls Stretch for zero and skips it for null. It does so before the
        // other rect values, so an explicit anchor or size overrides the stretch.
        if (v.ValueKind == JsonValueKind.True) return Vector4.Zero;
        if (v.ValueKind == JsonValueKind.False) return null;
        var f = Numbers(v, 4, source, path, "stretch", "true or [left, bottom, right, top]");
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    private static Vector2 Vec2(JsonElement v, string source, string path, string key)
    {
        var f = Numbers(v, 2, source, path, key, "[x, y]");
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// Returns exactly count numbers, so callers can index without checks. A wrong kind, a wrong
    /// length and a non-number entry share one message, in which shape shows the expected form.
    /// </summary>
    private static float[] Numbers(JsonElement v, int count, string source, string path, string key, string shape)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Error(source, path, $"\"{key}\" must be {shape}");
        var result = new float[count];
        var i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Error(source, path, $"\"{key}\" must be {shape}");
            result[i++] = x.GetSingle();
        }
        return result;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// expressions. An empty path, used for the scene or a root whose name is not yet known, is
    /// left out of the message.
    /// </summary>
    private static TemplateException Error(string source, string path, string message) =>
        new(path.Length == 0 ? $"{source}: {message}" : $"{source}: {path}: {message}");
}
