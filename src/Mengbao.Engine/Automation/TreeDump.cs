using System.Text.Json;
using Mengbao.Engine.Runtime;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.Automation;

/// <summary>
/// Writes the UI tree below the entry point as JSON: for every object its name, type, text, shown,
/// interactable, top-most-hittable, bounds in canvas units (x, y of the lower-left corner, width,
/// height), for a text whether all of it fits its rectangle at its size (textFits), and children.
/// Main thread only.
/// </summary>
public static class TreeDump
{
    public static void Write(ControlInspector inspector, GameObject entryPoint, Stream output)
    {
        inspector.Refresh();
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        WriteNode(json, inspector, entryPoint);
    }

    // Wrapped at its width, the text is no wider (a word too long to break would be) and no taller than its rectangle.
    private static bool Fits(Text text, ControlInspector inspector)
    {
        var box = text.RectTransform.Size;
        var size = text.GetPreferredSize(inspector.Ui.TextMeasurer, box.X);
        return size.X <= box.X + 0.5f && size.Y <= box.Y + 0.5f;
    }

    private static void WriteNode(Utf8JsonWriter json, ControlInspector inspector, GameObject obj)
    {
        json.WriteStartObject();
        json.WriteString("name", obj.Name);
        json.WriteString("type", ControlInspector.TypeName(obj));
        if (ControlInspector.TextOf(obj) is { } text) json.WriteString("text", text);
        else json.WriteNull("text");
        if (obj.GetComponent<Text>() is { } label) json.WriteBoolean("textFits", Fits(label, inspector));
        var shown = inspector.IsShown(obj);
        json.WriteBoolean("shown", shown);
        json.WriteBoolean("interactable", inspector.IsInteractable(obj));
        json.WriteBoolean("topMostHittable", shown && inspector.IsTopMostHittable(obj));
        var b = inspector.Bounds(obj);
        json.WriteStartObject("bounds");
        json.WriteNumber("x", b.X);
        json.WriteNumber("y", b.Y);
        json.WriteNumber("width", b.Width);
        json.WriteNumber("height", b.Height);
        json.WriteEndObject();
        json.WriteStartArray("children");
        foreach (var child in obj.Children) WriteNode(json, inspector, child);
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
