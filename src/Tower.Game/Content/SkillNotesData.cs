using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>The skill notes, Skill.json: what each kind of skill, mercenary skill, source and tag means.</summary>
public sealed class SkillNotesData : TableData
{
    [JsonInclude, JsonPropertyName("kind")] public IReadOnlyDictionary<string, string> Kind { get; internal set; } = new Dictionary<string, string>();
    [JsonInclude, JsonPropertyName("mercenary_kind")] public IReadOnlyDictionary<string, string> MercenaryKind { get; internal set; } = new Dictionary<string, string>();
    [JsonInclude, JsonPropertyName("source")] public IReadOnlyDictionary<string, string> Source { get; internal set; } = new Dictionary<string, string>();
    [JsonInclude, JsonPropertyName("tag")] public IReadOnlyDictionary<string, string> Tag { get; internal set; } = new Dictionary<string, string>();
}
