/*
 * Turns the plain JSON values of component fields into .NET values, for TemplateInstantiator to
 * set on components. Its deserialize calls pass Options, whose converters take over enums, colours
 * and the three vector types, while System.Text.Json handles the rest by its own rules. Colours in
 * array form and vectors go through ReadFloats, which checks shape and length before a converter
 * indexes the result. Bad input is reported as a JsonException that says only what is wrong; the
 * instantiator catches it and adds the source, object path and field name.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.Templates;

/// <summary>How plain field values (numbers, texts, enums, colours, vectors, data records) are read.</summary>
internal static class TemplateJson
{
    /// <summary>
    /// Shared by the deserialize calls, so the converters apply at any depth, such as a colour
    /// inside a data record. IncludeFields lets records with public fields be filled as well as
    /// those with properties.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new EnumNameConverter(), new ColorConverter(), new Vector2Converter(), new Vector3Converter(), new Vector4Converter() },
    };

    /// <summary>
    /// Reads one flat array of min to max numbers. The reader must stand on the opening bracket and
    /// is left on the closing one, which is where System.Text.Json expects a converter to stop.
    /// </summary>
    private static float[] ReadFloats(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"{what} must be an array of numbers");
        var values = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A nested array, text or null inside the brackets ends here, so the loop sees no
            // closing bracket but its own.
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"{what} must be an array of numbers");
            values.Add(reader.GetSingle());
        }
        // The length is checked after the whole array is read. The message adapts to the range: a
        // colour with two entries "needs 3 to 4 numbers", a 2D vector with three "needs 2
        // numbers".
        if (values.Count < min || values.Count > max) throw new JsonException($"{what} needs {min}{(max > min ? $" to {max}" : "")} numbers");
        return [.. values];
    }

    /// <summary>
    /// An enum by name in any case, or by number, as System.Text.Json's string enum converter reads them; read
    /// with <see cref="Enum.TryParse(Type, string?, bool, out object?)"/> because that converter's reader loads
    /// the regular-expression engine.
    /// </summary>
    private sealed class EnumNameConverter : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        /// <summary>
        /// The enum type is known only at run time, so Named is closed over it by reflection; Named
        /// needs its parameterless constructor for this.
        /// </summary>
        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(Named<>).MakeGenericType(typeToConvert))!;

        private sealed class Named<T> : JsonConverter<T> where T : struct, Enum
        {
            public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            {
                // A number is taken as it is, whether or not a member has that value.
                if (reader.TokenType == JsonTokenType.Number) return (T)Enum.ToObject(typeof(T), reader.GetInt64());
                if (reader.TokenType != JsonTokenType.String) throw new JsonException($"a {typeof(T).Name} is a name or a number");
                var s = reader.GetString();
                // TryParse also accepts digits inside the text and comma-separated names, so "2"
                // gives the value 2 just as the bare number does.
                return Enum.TryParse<T>(s, ignoreCase: true, out var value) ? value : throw new JsonException($"'{s}' is not a {typeof(T).Name}");
            }

            public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
        }
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", or [r, g, b] / [r, g, b, a] in 0..1.</summary>
    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var s = reader.GetString()!;
                // Hex parsing is left to Color; a false result becomes an error that quotes the
                // text.
                return Color.TryFromHex(s, out var c) ? c : throw new JsonException($"'{s}' is not a colour (#RRGGBB or #RRGGBBAA)");
            }
            var f = ReadFloats(ref reader, 3, 4, "a colour");
            // Alpha defaults to opaque: [1, 0, 0] gives the same colour as [1, 0, 0, 1].
            // Components are passed on without a range check.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }

        /// <summary>
        /// Writes the eight-digit form with alpha, which Read accepts through its text branch. Each
        /// channel is reduced to 8 bits, so a colour read back can differ slightly from the one
        /// written.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue($"#{To8(value.R):X2}{To8(value.G):X2}{To8(value.B):X2}{To8(value.A):X2}");

        /// <summary>
        /// Clamping comes first so that a channel fits two hex digits: 1.2 becomes 1, then 255,
        /// written FF, and -0.1 becomes 00.
        /// </summary>
        private static int To8(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Equal limits make the length exact, so f[0] and f[1] exist once ReadFloats returns.
            var f = ReadFloats(ref reader, 2, 2, "a 2D vector");
            return new Vector2(f[0], f[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = ReadFloats(ref reader, 3, 3, "a 3D vector");
            return new Vector3(f[0], f[1], f[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = ReadFloats(ref reader, 4, 4, "a 4D vector");
            // Array order is X, Y, Z, W, the same order Write uses, so a written vector reads back
            // into the same components.
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteNumberValue(value.W);
            writer.WriteEndArray();
        }
    }
}
