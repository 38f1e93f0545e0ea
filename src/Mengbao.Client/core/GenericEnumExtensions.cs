using System.Collections.Concurrent;
using System.ComponentModel;
using System.Reflection;

namespace Mengbao.Client.Core;

/// <summary>The display text of an enumeration member, from its <see cref="DescriptionAttribute"/>.</summary>
public static class GenericEnumExtensions
{
    private static readonly ConcurrentDictionary<Type, Dictionary<Enum, string>> Descriptions = new();

    /// <summary>
    /// The description of the first member, in ascending numeric order, that has <paramref name="value"/>'s
    /// number and a description; the empty text for a value that is not an enumeration member or has none.
    /// </summary>
    public static string ToStr<T>(this T value) where T : IConvertible
    {
        if (value is not Enum member) return "";
        var table = Descriptions.GetOrAdd(member.GetType(), BuildTable);
        return table.TryGetValue(member, out var text) ? text : "";
    }

    private static Dictionary<Enum, string> BuildTable(Type enumType)
    {
        var table = new Dictionary<Enum, string>();
        var members = enumType.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (Field: f, Value: (Enum)f.GetValue(null)!))
            .OrderBy(m => Convert.ToDecimal(m.Value, System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (field, value) in members)
        {
            var description = field.GetCustomAttribute<DescriptionAttribute>();
            if (description != null) table.TryAdd(value, description.Description);
        }
        return table;
    }
}
