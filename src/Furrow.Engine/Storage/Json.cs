using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Furrow.Engine;

/// <summary>A JSON text that does not fit the record it is read as.</summary>
public sealed class JsonFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Plain records as JSON objects and back: public fields (and public properties) in declaration
/// order, arrays, lists and nested records; numbers round-trip exactly.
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
