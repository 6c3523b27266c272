using System.Text.Json;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Content;
using Tower.Game.Saving;

namespace Tower.Game.Account;

/// <summary>
/// What the game itself can write into each value of the permanent progress. A value outside it was
/// not written by the game (a damaged file, a hand edit) even when it still reads: negative diamonds,
/// levels or counts, an empty or malformed record. The rules are kept wide: anything the game can
/// reach in play is accepted. The same rules decide what start-up resets, what the automatic save
/// uploads, what a log-in accepts and what the account server keeps.
/// </summary>
public static class PermanentValue
{
    /// <summary>The highest story step: the story is over.</summary>
    public const int LastPlot = 9;
    /// <summary>The highest level, the highest quality and the highest mercenary level the game gives.</summary>
    public const int MaxItemLevel = 10, MaxQuality = 6, MaxMercenaryLevel = 5;

    /// <summary>What is wrong with a stored integer, or null when the game can hold it.</summary>
    public static string? IntProblem(StoreKey key, long value)
    {
        if (value is < int.MinValue or > int.MaxValue) return $"{value} is out of range";
        if (key == StoreKeys.HighestOpenStage) return value < 1 ? $"{value} opens no stage" : null;
        if (key == StoreKeys.StoryProgress) return value is < 0 or > LastPlot ? $"{value} is no step of the story (0 to {LastPlot})" : null;
        if (key == StoreKeys.Diamonds || key == StoreKeys.PublicSkillLevelsBought) return value < 0 ? $"{value} is below 0" : null;
        return null;
    }

    /// <summary>
    /// What is wrong with a stored object's text, or null when it is one the game can read and write:
    /// empty (it reads as absent), or an object's JSON text whose members have the shape the game
    /// writes: public-skill levels (not below 0) and won inheritances (1) are integers under numeric
    /// ids; achievement records are objects of counters not below 0 (and a name); each home item is the
    /// text of a record with its template ("eqjson" with an "id"), "quality" 1 to 6, "level" 1 to 10,
    /// and, when they are there, "ispay" and the diamonds paid ("masonry", not below 0); each mercenary
    /// is kept under its numeric id as {"lv" 1 to 5, "exp" not below 0, "event" 0 or 1}.
    /// </summary>
    public static string? TextProblem(JsonKey key, string text) => TextCheck(key, text)?.What;

    /// <summary>As <see cref="TextProblem"/>, with whether the game reads the text all the same
    /// (every member of the type it needs, a count or a level out of what play gives, a member left out)
    /// or cannot (no object, or a member of the wrong type).</summary>
    public static (string What, bool Reads)? TextCheck(JsonKey key, string text)
    {
        if (text.Length == 0) return null;
        if (Json.ParseObject(text) is not { } o) return ("not a JSON object", false);
        foreach (var (name, value) in o)
            if ((IdProblem(key, name) ?? MemberProblem(key, value)) is { } problem) return ($"member \"{name}\" {problem.What}", problem.Reads);
        return null;
    }

    /// <summary>What is wrong with a member's name: public skills, inheritances and mercenaries are
    /// kept under their ids, which are numbers.</summary>
    public static (string What, bool Reads)? IdProblem(JsonKey key, string name) =>
        (key == StoreKeys.PublicSkillLevels || key == StoreKeys.InheritancesWon || key == StoreKeys.OwnedMercenaries) && !(name.Length is > 0 and <= 10 && name.All(char.IsAsciiDigit))
            ? ("is no id", true) : null;

    /// <summary>What is wrong with one member (one record) of a stored object, or null when it is sound.</summary>
    public static (string What, bool Reads)? MemberProblem(JsonKey key, JsonNode? value)
    {
        if (key == StoreKeys.PublicSkillLevels) return Int(value, 0, int.MaxValue);
        // an inheritance won is kept as 1
        if (key == StoreKeys.InheritancesWon) return Int(value, 1, 1);
        if (key == StoreKeys.Achievements)
        {
            if (value is not JsonObject record) return ("is not a record", false);
            foreach (var (field, v) in record)
            {
                var bad = field == "name"
                    ? v is JsonValue s && s.GetValueKind() == JsonValueKind.String ? null : ("is not a text", false)
                    : Int(v, 0, int.MaxValue);
                if (bad is { } b) return ($"\"{field}\" {b.What}", b.Reads);
            }
            return null;
        }
        if (key == StoreKeys.HomeCollection || key == StoreKeys.HomeWornSet) return ItemProblem(value);
        if (key == StoreKeys.OwnedMercenaries)
        {
            if (value is not JsonObject record) return ("is not a record", false);
            return Field(record, "lv", 1, MaxMercenaryLevel) ?? Field(record, "exp", 0, int.MaxValue) ?? Field(record, "event", 0, 1);
        }
        return null;
    }

    /// <summary>A home item: the text of its record (the game writes the text; an object in its place
    /// reads the same).</summary>
    static (string What, bool Reads)? ItemProblem(JsonNode? value)
    {
        var record = value switch
        {
            JsonObject o => o,
            JsonValue v when v.GetValueKind() == JsonValueKind.String => Json.ParseObject(v.GetValue<string>()),
            _ => null,
        };
        if (record == null) return ("is not the text of an item's record", false);
        if (record["eqjson"] is not JsonObject template) return ("has no \"eqjson\" template", false);
        if (!new ItemTemplateRecord(template).HasId) return ("has a template without \"id\"", false);

        // "ispay" and "masonry" read as 0 when left out, as records written by hand leave them
        return Field(template, "id", 0, int.MaxValue) ?? Field(record, "quality", 1, MaxQuality) ?? Field(record, "level", 1, MaxItemLevel)
            ?? Field(record, "ispay", int.MinValue, int.MaxValue, optional: true) ?? Field(record, "masonry", 0, int.MaxValue, optional: true);
    }

    static (string What, bool Reads)? Field(JsonObject record, string field, int min, int max, bool optional = false) =>
        record[field] is null ? optional ? null : ($"has no \"{field}\"", true)
            : Int(record[field], min, max) is { } bad ? ($"\"{field}\" {bad.What}", bad.Reads) : null;

    /// <summary>What is wrong with a number as the game reads it (a number or a numeric text, kept as
    /// a 32-bit integer), or null when it lies from min to max.</summary>
    static (string What, bool Reads)? Int(JsonNode? node, int min, int max)
    {
        int n;
        try
        {
            if (node is not JsonValue) return ("is not a number", false);
            n = Json.Int(node);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            return ("is not a number", false);
        }
        if (n >= min && n <= max) return null;
        return (max == int.MaxValue ? $"is {n}, below {min}" : $"is {n}, outside {min} to {max}", true);
    }
}
