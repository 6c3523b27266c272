using System.Globalization;
using System.Text.Json;

namespace Tower.Game.Content;

/// <summary>The number reading the lenient converters share: the same rules as <see cref="Tower.Engine.Data.Json"/>.</summary>
static class LenientNumber
{
    public static long Long(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return 0;
            case JsonTokenType.Number:
                return reader.TryGetInt64(out var whole) ? whole : Round(reader.GetDouble());
            case JsonTokenType.String:
                var text = reader.GetString() ?? "";
                return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)
                    ? parsed
                    : Round(Parse(text));
            default:
                throw new JsonException($"expected a number, found {Describe(reader.TokenType)}");
        }
    }

    public static double Double(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => 0.0,
        JsonTokenType.Number => reader.GetDouble(),
        JsonTokenType.String => Parse(reader.GetString() ?? ""),
        _ => throw new JsonException($"expected a number, found {Describe(reader.TokenType)}"),
    };

    static long Round(double d)
    {
        try
        {
            return checked((long)Math.Round(d, MidpointRounding.ToEven));
        }
        catch (OverflowException)
        {
            throw new JsonException($"the number {d.ToString(CultureInfo.InvariantCulture)} is too large");
        }
    }

    static double Parse(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d
            : throw new JsonException($"expected a number, found \"{text}\"");

    static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        _ => token.ToString(),
    };
}
