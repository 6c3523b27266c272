using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>Reads a <see cref="TalentPlan"/>: "0" a list of skill ids, every other member one skill id
/// (read as text, as the game always has).</summary>
public sealed class TalentPlanReader : JsonConverter<TalentPlan>
{
    static readonly LenientText Text = new();

    public override TalentPlan Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object of talent levels");
        var first = new List<string>();
        var levels = new Dictionary<string, string>();
        bool hasFirst = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string level = reader.GetString() ?? "";
            reader.Read();
            if (level == "0")
            {
                hasFirst = true;
                if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("\"0\" should be a list of skill ids");
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) first.Add(Text.Read(ref reader, typeof(string), options));
            }
            else levels[level] = Text.Read(ref reader, typeof(string), options);
        }
        return new TalentPlan { First = first, Levels = levels, HasFirst = hasFirst };
    }

    public override void Write(Utf8JsonWriter writer, TalentPlan value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("0");
        foreach (var id in value.First) writer.WriteStringValue(id);
        writer.WriteEndArray();
        foreach (var (level, id) in value.Levels) writer.WriteString(level, id);
        writer.WriteEndObject();
    }
}
