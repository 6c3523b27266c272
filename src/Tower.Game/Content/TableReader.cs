using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Tower.Engine.Data;

namespace Tower.Game.Content;

/// <summary>
/// Reads the text of a data table into its typed records once: the text must be one JSON object
/// (no member twice), every member the game reads must have a readable value. What cannot be read
/// is said in one line: the file, where in it, and what is wrong.
/// </summary>
public static class TableReader
{
    public static TableRead<RoleData> Role(string? text, string file = "Role.json") =>
        Read(text, file, TablesContext.Default.RoleData, null);

    public static TableRead<TalentData> Talent(string? text, string file = "Talent.json") =>
        Read(text, file, TablesContext.Default.TalentData, (t, raw) => t.Attach(raw));

    public static TableRead<EquipData> Equip(string? text, string file = "Equip.json") =>
        Read(text, file, TablesContext.Default.EquipData, (t, raw) => t.Attach(raw));

    public static TableRead<PublicSkillData> PublicSkill(string? text, string file = "PublicSkill.json") =>
        Read(text, file, TablesContext.Default.PublicSkillData, null);

    public static TableRead<StoryData> Story(string? text, string file = "SceneText.json") =>
        Read(text, file, TablesContext.Default.StoryData, null);

    public static TableRead<SkillNotesData> SkillNotes(string? text, string file = "Skill.json") =>
        Read(text, file, TablesContext.Default.SkillNotesData, null);

    public static TableRead<Dictionary<string, IReadOnlyList<string>>> AutomaticText(string? text, string file = "AutomaticText.json") =>
        Read(text, file, TablesContext.Default.DictionaryStringIReadOnlyListString, null);

    /// <summary>Shorthands for tests and tools: the records of a table's text, or an exception saying what is wrong.</summary>
    public static RoleData RoleOf(string text) => Role(text).Value;
    public static TalentData TalentOf(string text) => Talent(text).Value;
    public static EquipData EquipOf(string text) => Equip(text).Value;
    public static PublicSkillData PublicSkillOf(string text) => PublicSkill(text).Value;
    public static StoryData StoryOf(string text) => Story(text).Value;

    static TableRead<T> Read<T>(string? text, string file, JsonTypeInfo<T> type, Action<T, JsonObject>? attach) where T : class
    {
        if (Json.Parse(text) is not JsonObject raw)
            return new TableRead<T>(null, file);
        try
        {
            var value = raw.Deserialize(type) ?? throw new JsonException("the table is empty");
            if (value is TableData data) data.Record = raw;
            attach?.Invoke(value, raw);
            return new TableRead<T>(value, null);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            string where = e is JsonException { Path: { Length: > 0 } p } ? " " + Where(p) : "";
            return new TableRead<T>(null, $"{file}{where}: {Reason(e)}");
        }
    }

    /// <summary>"$.mercenary['1001'].spe" → "mercenary.1001.spe".</summary>
    static string Where(string path)
    {
        var s = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        return s.Replace("['", ".", StringComparison.Ordinal).Replace("']", "", StringComparison.Ordinal).TrimStart('.');
    }

    static string Reason(Exception e)
    {
        // the serializer's own message repeats the path and the position; the inner one says what is wrong
        var inner = e.InnerException?.Message ?? e.Message;
        int cut = inner.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? inner[..cut] : inner;
    }
}
