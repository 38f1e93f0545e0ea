using System.Text.Json;
using Mengbao.Protocol.Http;

namespace Mengbao.DevConsole;

/// <summary>
/// The arguments of each HTTP operation, by position, as the client's request factory takes them, with the
/// names of the request record's fields, so a command may give them as a JSON array or a JSON object.
/// </summary>
internal static class HttpOperations
{
    /// <summary>One argument: its field name in the request record and how to read it from JSON.</summary>
    internal sealed record Argument(string Name, string Kind, Func<JsonElement, object?> Read);

    private static readonly Argument[] None = [];

    private static Argument Int(string name) => new(name, "int", e => e.GetInt32());

    private static Argument Text(string name) => new(name, "string", e => e.ValueKind == JsonValueKind.Null ? null : e.GetString());

    private static Argument Flag(string name) => new(name, "bool", e => e.GetBoolean());

    private static Argument Login() => new("type", "LoginType name", e => Enum.Parse<LoginType>(e.GetString() ?? "", ignoreCase: true));

    /// <summary>The arguments of <paramref name="type"/> in the order the request factory reads them.</summary>
    public static Argument[] Of(ApiType type) => type switch
    {
        ApiType.Login => [Login(), Text("accessToken"), Text("openId")],
        ApiType.GetStory => [Int("position"), Int("rank")],
        ApiType.BuyBaby or ApiType.UpgradeBaby => [Int("mengbaoId")],
        ApiType.BuyProp => [Int("propId"), Int("count")],
        ApiType.UpdateNickname => [Text("nickname")],
        ApiType.UploadAvatar => [Text("avatar")],
        ApiType.MessageBox => [Flag("unread"), Int("index")],
        ApiType.GetBabyCourseList => [Int("mengbaoId")],
        ApiType.GetCourseList => [Int("grade")],
        ApiType.BuyCourse => [Int("courseId")],
        ApiType.UpdateGrade => [Int("grade")],
        _ => None,
    };

    /// <summary>
    /// The positional arguments of <paramref name="type"/> from <paramref name="json"/>: an array by position,
    /// an object by field name (missing fields are null), or nothing at all.
    /// </summary>
    /// <exception cref="CommandException">The JSON does not fit the operation's arguments.</exception>
    public static object?[] Parse(ApiType type, string json)
    {
        var arguments = Of(type);
        if (string.IsNullOrWhiteSpace(json))
        {
            return new object?[arguments.Length];
        }

        using var doc = JsonInput.Parse(json);
        var root = doc.RootElement;
        var values = new object?[arguments.Length];
        try
        {
            switch (root.ValueKind)
            {
                case JsonValueKind.Array:
                    if (root.GetArrayLength() > arguments.Length)
                    {
                        throw new CommandException($"{type} takes {arguments.Length} argument(s): {Describe(type)}");
                    }
                    var i = 0;
                    foreach (var item in root.EnumerateArray())
                    {
                        values[i] = arguments[i].Read(item);
                        i++;
                    }
                    break;
                case JsonValueKind.Object:
                    foreach (var field in root.EnumerateObject())
                    {
                        var index = Array.FindIndex(arguments, a => string.Equals(a.Name, field.Name, StringComparison.OrdinalIgnoreCase));
                        if (index < 0)
                        {
                            throw new CommandException($"{type} has no argument '{field.Name}'; it takes: {Describe(type)}");
                        }
                        values[index] = arguments[index].Read(field.Value);
                    }
                    break;
                default:
                    throw new CommandException("Arguments are a JSON array or object, for example [1, 5] or {\"propId\": 1}");
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new CommandException($"{type}: {e.Message} (it takes: {Describe(type)})");
        }

        return values;
    }

    /// <summary>"name: kind, ..." or "no arguments".</summary>
    public static string Describe(ApiType type)
    {
        var arguments = Of(type);
        return arguments.Length == 0 ? "no arguments" : string.Join(", ", arguments.Select(a => a.Name + ": " + a.Kind));
    }
}
