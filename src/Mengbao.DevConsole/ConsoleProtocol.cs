using System.Reflection;
using System.Text.Json;
using Mengbao.Client.Core;
using Mengbao.Client.Net;

namespace Mengbao.DevConsole;

/// <summary>
/// One socket protocol as the console speaks it: its request kinds with their body types, the request
/// envelope built through the client's own factory from a body given as JSON, and the decoded form of
/// every reply and push. The envelopes carry the body in the property named after the kind.
/// </summary>
internal abstract class ConsoleProtocol<TRequest, TResponse, TKind>
    where TRequest : class
    where TResponse : class
    where TKind : struct, Enum
{
    private static readonly PropertyInfo KindOfResponse = typeof(TResponse).GetProperty("Proto")
        ?? throw new InvalidOperationException(typeof(TResponse) + " has no Proto");

    /// <summary>"hall", "room" or "responder".</summary>
    public abstract string Name { get; }

    public abstract SocketName SocketName { get; }

    /// <summary>The bus offset of this protocol's events.</summary>
    public abstract int EventLayer { get; }

    /// <summary>The request that keeps the connection alive.</summary>
    public abstract TKind HeartBeat { get; }

    /// <summary>The heartbeat's reply.</summary>
    public abstract TKind HeartBeatReply { get; }

    /// <summary>The reply that admits the player, after which heartbeats start.</summary>
    public abstract TKind JoinReply { get; }

    /// <summary>Every request kind a developer may send, in number order.</summary>
    public IEnumerable<TKind> RequestKinds => Enum.GetValues<TKind>()
        .Where(k => k.ToString().StartsWith("Req", StringComparison.Ordinal) && BodyProperty(typeof(TRequest), k) != null);

    /// <summary>The kind named <paramref name="name"/> (case-insensitive), or a clear error.</summary>
    public TKind RequestKind(string name)
    {
        foreach (var kind in RequestKinds)
        {
            if (string.Equals(kind.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                return kind;
            }
        }

        throw new CommandException($"The {Name} has no request '{name}'; 'help {Name}' lists them");
    }

    /// <summary>The body type of <paramref name="kind"/>.</summary>
    public Type BodyType(TKind kind) => BodyProperty(typeof(TRequest), kind)!.PropertyType;

    /// <summary>
    /// The envelope of <paramref name="kind"/> from a body given as a JSON object of its fields (PascalCase
    /// or camelCase), built through the client's factory. <paramref name="complete"/> may fill fields the
    /// developer left out (the token, the room id).
    /// </summary>
    public TRequest Build(TKind kind, string json, Action<object> complete)
    {
        var type = BodyType(kind);
        object body;
        try
        {
            body = (string.IsNullOrWhiteSpace(json) ? Activator.CreateInstance(type) : JsonSerializer.Deserialize(json, type, JsonInput.SerializerOptions))
                ?? throw new CommandException("The body is JSON null");
        }
        catch (JsonException e)
        {
            throw new CommandException($"{kind}: {e.Message} ('help {Name} {kind}' shows its fields)");
        }

        complete(body);
        try
        {
            return Create(kind, body);
        }
        catch (Exception e) when (e is InvalidCastException or NullReferenceException or ArgumentException or FormatException)
        {
            throw new CommandException($"{kind}: {e.Message}");
        }
    }

    /// <summary>Calls the client's factory for <paramref name="kind"/> with the arguments it takes, read from <paramref name="body"/>.</summary>
    protected abstract TRequest Create(TKind kind, object body);

    /// <summary>The kind number of a reply or push.</summary>
    public int KindOf(TResponse message) => (int)KindOfResponse.GetValue(message)!;

    /// <summary>"ResJoin 20002 (event HallResJoin 20202)"; unknown kinds are named by number.</summary>
    public string Label(int kind)
    {
        var name = Enum.IsDefined(typeof(TKind), kind) ? Enum.GetName(typeof(TKind), kind)! : "kind";
        var eventNumber = kind + EventLayer;
        var eventName = Enum.IsDefined(typeof(EventDef), eventNumber) ? ((EventDef)eventNumber).ToString() : "none";
        return $"{name} {kind} (event {eventName} {eventNumber})";
    }

    /// <summary>The body of a reply or push, or null when its field is missing or the kind unknown.</summary>
    public object? BodyOf(TResponse message)
    {
        var kind = KindOf(message);
        if (!Enum.IsDefined(typeof(TKind), kind))
        {
            return null;
        }

        return BodyProperty(typeof(TResponse), (TKind)Enum.ToObject(typeof(TKind), kind))?.GetValue(message);
    }

    /// <summary>The body of a request envelope.</summary>
    public object? BodyOf(TRequest message, TKind kind) => BodyProperty(typeof(TRequest), kind)?.GetValue(message);

    /// <summary>The fields of a body type: "Name: type, ...".</summary>
    public static string Fields(Type body) => string.Join(", ", body.GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanRead && p.GetIndexParameters().Length == 0)
        .Select(p => p.Name + ": " + TypeName(p.PropertyType)));

    private static string TypeName(Type type)
    {
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[]";
        if (type.IsGenericType && type.GetGenericArguments().Length == 1) return TypeName(type.GetGenericArguments()[0]) + "[]";
        return type.Name switch { "Int32" => "int", "Int64" => "long", "String" => "string", "Boolean" => "bool", _ => type.Name };
    }

    private static PropertyInfo? BodyProperty(Type envelope, TKind kind) => envelope.GetProperty(kind.ToString());
}
