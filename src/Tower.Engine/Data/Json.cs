using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Engine.Data;

/// <summary>
/// The game's one way of reading and writing JSON. Objects keep their members in insertion order, text
/// is compact with Chinese written as is, numbers are written in the invariant culture in their
/// shortest round-trip form, and a number read as an integer is rounded half to even.
/// An absent value (a C# null) reads as 0, 0.0 or ""; a value of the wrong shape throws, which
/// abandons the action that reads it.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = false,
        // Escapes only what JSON itself needs (quotes, backslashes, control characters), so Chinese,
        // "<" and "&" stay readable. Fine for files and server requests; never pasted into HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // A NaN or an infinity is written as "NaN" / "Infinity" rather than failing the whole write;
        // Float reads them back.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The writer's side of the same options, for text written member by member
    /// (<see cref="JsonTextBuilder"/>): the same escaping, compact.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // Refused at parse time; otherwise a duplicate would only throw later, when the object is first read.
        AllowDuplicateProperties = false,
    };

    /// <summary>Parses JSON text; null when the text is empty, not JSON, or the literal null.</summary>
    public static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonNode.Parse(text, documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            // text that is not valid UTF-16 (a lone surrogate) cannot be JSON either
            return null;
        }
    }

    /// <summary>Parses JSON text that must be an object; null when it is empty, not JSON or not an object.</summary>
    public static JsonObject? ParseObject(string? text) => Parse(text) as JsonObject;

    /// <summary>Compact JSON text of a node; "null" for null.</summary>
    public static string Text(JsonNode? node) => node is null ? "null" : node.ToJsonString(WriteOptions);

    /// <summary>A number (or numeric string) rounded half to even to an int; 0 when absent.</summary>
    public static int Int(JsonNode? node) => checked((int)Long(node));

    /// <summary>A number (or numeric string) rounded half to even to a long; 0 when absent.</summary>
    public static long Long(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return 0;
            case JsonValue value when value.TryGetValue<long>(out var whole):
                return whole;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                var text = value.GetValue<string>();
                return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
                    ? parsed
                    : Round(ParseFloat(text));
            default:
                return Round(Float(node));
        }
    }

    /// <summary>A number (or numeric string) as a double; 0.0 when absent.</summary>
    public static double Float(JsonNode? node)
    {
        if (node is null) return 0.0;
        if (node is not JsonValue value)
            throw new FormatException($"Expected a number, found {node.GetValueKind()}: {Text(node)}");
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                if (value.TryGetValue<double>(out var d)) return d;
                if (value.TryGetValue<long>(out var l)) return l;
                // Any other numeric type a node was built from (int, float, decimal, ...).
                return ParseFloat(value.ToJsonString(WriteOptions));
            case JsonValueKind.String:
                return ParseFloat(value.GetValue<string>());
            default:
                throw new FormatException($"Expected a number, found {value.GetValueKind()}: {Text(node)}");
        }
    }

    /// <summary>
    /// A value as text: a string as it is, a number in the invariant culture ("12", "2.5"),
    /// true/false, an object or array as compact JSON; "" when absent.
    /// </summary>
    public static string Str(JsonNode? node)
    {
        if (node is not JsonValue value) return node is null ? "" : Text(node);
        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                return value.GetValue<string>();
            case JsonValueKind.Number:
                return value.TryGetValue<long>(out var whole)
                    ? whole.ToString(CultureInfo.InvariantCulture)
                    : Float(value).ToString(CultureInfo.InvariantCulture);
            default:
                return Text(value);
        }
    }

    private static long Round(double d) => checked((long)Math.Round(d, MidpointRounding.ToEven));

    private static double ParseFloat(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d
            : throw new FormatException($"Expected a number, found \"{text}\"");
}
