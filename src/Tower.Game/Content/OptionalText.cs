using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A text member whose presence matters: absent or null reads as null, anything else as
/// <see cref="LenientText"/> reads it.</summary>
public sealed class OptionalText : JsonConverter<string?>
{
    static readonly LenientText Text = new();

    public override bool HandleNull => true;

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? null : Text.Read(ref reader, typeToConvert, options);

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value);
    }
}
