using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A number of a table as the game reads one: a number, a number written as text, a null as 0.</summary>
public sealed class LenientDouble : JsonConverter<double>
{
    public override bool HandleNull => true;

    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        LenientNumber.Double(ref reader);

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
