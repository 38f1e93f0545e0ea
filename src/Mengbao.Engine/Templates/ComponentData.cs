using System.Text.Json;

namespace Mengbao.Engine.Templates;

/// <summary>A component of a template object: its registered type name and its field values as JSON.</summary>
public sealed class ComponentData
{
    internal ComponentData(string typeName, IReadOnlyList<KeyValuePair<string, JsonElement>> fields)
    {
        TypeName = typeName;
        Fields = fields;
    }

    public string TypeName { get; }

    /// <summary>Field names and values, in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonElement>> Fields { get; }
}
