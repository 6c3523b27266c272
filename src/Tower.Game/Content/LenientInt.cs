using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>
/// A whole number of a table read as the game always has: a number rounded half to even, a number
/// written as text ("12", "2.5") read the same way, a null as 0. Anything else (true, an object, a
/// list, text that is no number) cannot be read and fails the table's load at that member.
/// </summary>
public sealed class LenientInt : JsonConverter<int>
{
    public override bool HandleNull => true;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        checked((int)LenientNumber.Long(ref reader));

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
