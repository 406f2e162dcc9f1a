using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Furrow.Engine;

/// <summary>A JSON text that does not fit the record it is read as.</summary>
public sealed class JsonFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Plain records as JSON objects and back: public fields (and public properties) in declaration
/// order, arrays, lists and nested records; numbers round-trip exactly; enumerations as their
/// integer; byte arrays as arrays of numbers; vectors and quaternions as objects with members
/// <c>x</c>, <c>y</c>, <c>z</c> (<c>w</c>); colours as <c>r</c>, <c>g</c>, <c>b</c>, <c>a</c>.
/// </summary>
public static class Json
{
    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters =
        {
            new LowerCaseFieldsConverter<System.Numerics.Vector2>(),
            new LowerCaseFieldsConverter<System.Numerics.Vector3>(),
            new LowerCaseFieldsConverter<System.Numerics.Vector4>(),
            new LowerCaseFieldsConverter<System.Numerics.Quaternion>(),
            new LowerCaseFieldsConverter<Color>(),
            new ByteArrayAsNumbersConverter(),
        },
    };

    static readonly JsonSerializerOptions indented = new(options) { WriteIndented = true };

    public static string Serialize<T>(T value, bool pretty = false) => JsonSerializer.Serialize(value, pretty ? indented : options);

    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>; throws <see cref="JsonFormatException"/> naming the problem.</summary>
    public static T Deserialize<T>(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonFormatException($"Empty text cannot be read as {typeof(T).Name}.");
        try
        {
            var v = JsonSerializer.Deserialize<T>(text, options);
            if (v is null) throw new JsonFormatException($"'null' cannot be read as {typeof(T).Name}.");
            return v;
        }
        catch (JsonException e)
        {
            var where = e.Path is null ? "" : $" at {e.Path}";
            throw new JsonFormatException($"Not a valid {typeof(T).Name}{where}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new JsonFormatException($"Cannot read {typeof(T).Name}: {e.Message}", e);
        }
    }

    public static bool TryDeserialize<T>(string text, out T? value, out string? error)
    {
        try
        {
            value = Deserialize<T>(text);
            error = null;
            return true;
        }
        catch (JsonFormatException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The shared options, for callers that need a <see cref="JsonDocument"/> or a custom reader.</summary>
    public static JsonSerializerOptions Options => options;
}

/// <summary>Writes byte arrays as JSON arrays of numbers 0..255 (not base64) and reads them back.</summary>
internal sealed class ByteArrayAsNumbersConverter : JsonConverter<byte[]>
{
    public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A byte list must be a JSON array of numbers.");
        var list = new List<byte>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out byte b))
                throw new JsonException("A byte list may hold only whole numbers 0..255.");
            list.Add(b);
        }
        return list.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var b in value) writer.WriteNumberValue(b);
        writer.WriteEndArray();
    }
}

/// <summary>
/// A small value type (vector, quaternion, colour) as a JSON object whose members are its public
/// fields with the first letter in lower case, in declaration order: <c>{"x":1,"y":2,"z":3}</c>.
/// Reading accepts the members in any order and in either case; other members are an error. Attach
/// it to a struct with <c>[JsonConverter(typeof(LowerCaseFieldsConverter&lt;T&gt;))]</c>.
/// </summary>
public sealed class LowerCaseFieldsConverter<T> : JsonConverter<T> where T : struct
{
    static readonly System.Reflection.FieldInfo[] fields = typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
    static readonly string[] names = fields.Select(f => char.ToLowerInvariant(f.Name[0]) + f.Name[1..]).ToArray();

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"A {typeof(T).Name} must be a JSON object with members {string.Join(", ", names)}.");
        object boxed = default(T);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString() ?? "";
            int i = Array.FindIndex(names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            if (i < 0) throw new JsonException($"A {typeof(T).Name} has no member '{name}'.");
            reader.Read();
            var value = JsonSerializer.Deserialize(ref reader, fields[i].FieldType, options);
            fields[i].SetValue(boxed, value);
        }
        return (T)boxed;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        for (int i = 0; i < fields.Length; i++)
        {
            writer.WritePropertyName(names[i]);
            JsonSerializer.Serialize(writer, fields[i].GetValue(value), fields[i].FieldType, options);
        }
        writer.WriteEndObject();
    }
}
