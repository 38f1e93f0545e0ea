using System.Collections.Concurrent;
using System.Reflection;
using ProtoBuf;
using ProtoBuf.Meta;

namespace Mengbao.Protocol.Wire;

/// <summary>
/// Decodes one message body from the network. Before the serializer sees the bytes, a walk of the
/// wire format checks that every length-delimited field (known or unknown, string, bytes, packed run
/// or sub-message, at any depth) fits in what is left of its enclosing message, that every varint
/// ends within ten bytes and that no group or unknown wire type appears. The serializer may allocate
/// a declared length before reading it, so a body that lies is refused here; what it then allocates
/// is bounded by the body's own length. Safe from any thread.
/// </summary>
public static class WireDecoder
{
    /// <summary>Deeper nesting than any message of ours has; a body nested further is refused.</summary>
    public const int MaxDepth = 16;

    private const int MaxVarintBytes = 10;

    private static readonly ConcurrentDictionary<Type, MessageShape> Shapes = new();

    /// <summary>The message in <paramref name="body"/>; throws <see cref="InvalidDataException"/> for any body that does not decode.</summary>
    public static T Decode<T>(ReadOnlyMemory<byte> body)
    {
        Check(body.Span, ShapeOf(typeof(T)), 0);
        try
        {
            return RuntimeTypeModel.Default.Deserialize<T>(body);
        }
        catch (Exception failure) when (failure is ProtoException or EndOfStreamException or OverflowException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"Undecodable {typeof(T).Name}: {failure.Message}", failure);
        }
    }

    private static void Check(ReadOnlySpan<byte> body, MessageShape? shape, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidDataException($"Messages nested deeper than {MaxDepth}");
        }

        var position = 0;
        while (position < body.Length)
        {
            var key = ReadVarint(body, ref position);
            var field = key >> 3;
            if (field is 0 or > int.MaxValue)
            {
                throw new InvalidDataException($"Field number {field}");
            }

            switch ((int)(key & 7))
            {
                case 0:
                    ReadVarint(body, ref position);
                    break;
                case 1:
                    Skip(body, ref position, 8);
                    break;
                case 5:
                    Skip(body, ref position, 4);
                    break;
                case 2:
                    var length = ReadVarint(body, ref position);
                    if (length > (ulong)(body.Length - position))
                    {
                        throw new InvalidDataException($"Field {field} declares {length} bytes where {body.Length - position} are left");
                    }

                    var inner = body.Slice(position, (int)length);
                    position += (int)length;
                    if (shape != null && shape.SubMessages.TryGetValue((int)field, out var child))
                    {
                        Check(inner, child, depth + 1);
                    }

                    break;
                default:
                    throw new InvalidDataException($"Field {field} has wire type {key & 7}");
            }
        }
    }

    private static ulong ReadVarint(ReadOnlySpan<byte> body, ref int position)
    {
        ulong value = 0;
        for (var i = 0; i < MaxVarintBytes; i++)
        {
            if (position >= body.Length)
            {
                throw new InvalidDataException("The body ends inside a varint");
            }

            var b = body[position++];
            if (i == MaxVarintBytes - 1 && b > 1)
            {
                throw new InvalidDataException("A varint does not fit 64 bits");
            }

            value |= (ulong)(b & 0x7F) << (7 * i);
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new InvalidDataException("A varint longer than ten bytes");
    }

    private static void Skip(ReadOnlySpan<byte> body, ref int position, int count)
    {
        if (body.Length - position < count)
        {
            throw new InvalidDataException($"The body ends inside a {count}-byte field");
        }

        position += count;
    }

    private static MessageShape? ShapeOf(Type type) =>
        type.GetCustomAttribute<ProtoContractAttribute>() == null ? null : Shapes.GetOrAdd(type, static t => new MessageShape(t));

    /// <summary>The fields of one message type that hold messages themselves, found from its serializer attributes.</summary>
    private sealed class MessageShape
    {
        public MessageShape(Type type)
        {
            foreach (var member in type.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var tag = member.GetCustomAttribute<ProtoMemberAttribute>();
                var memberType = member switch
                {
                    PropertyInfo property => property.PropertyType,
                    FieldInfo field => field.FieldType,
                    _ => null,
                };
                if (tag == null || memberType == null || ElementType(memberType) is not { } element)
                {
                    continue;
                }

                // Filled after construction, so that a type that contains itself ends in the cache, not in a loop.
                SubMessageTypes[tag.Tag] = element;
            }
        }

        private Dictionary<int, Type> SubMessageTypes { get; } = [];

        public IReadOnlyDictionary<int, MessageShape> SubMessages => field ??= SubMessageTypes.ToDictionary(p => p.Key, p => ShapeOf(p.Value)!);

        private static Type? ElementType(Type type)
        {
            if (type.IsArray)
            {
                type = type.GetElementType()!;
            }
            else if (type.IsGenericType && type.GetGenericArguments() is [var item] && typeof(IEnumerable<>).MakeGenericType(item).IsAssignableFrom(type))
            {
                type = item;
            }

            return type.GetCustomAttribute<ProtoContractAttribute>() != null ? type : null;
        }
    }
}
