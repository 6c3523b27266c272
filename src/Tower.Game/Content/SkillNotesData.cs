using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>The skill notes, Skill.json: what each kind of skill, mercenary skill, source and tag means.</summary>
public sealed class SkillNotesData
{
    [JsonPropertyName("kind")] public IReadOnlyDictionary<string, string> Kind { get; init; } = new Dictionary<string, string>();
    [JsonPropertyName("mercenary_kind")] public IReadOnlyDictionary<string, string> MercenaryKind { get; init; } = new Dictionary<string, string>();
    [JsonPropertyName("source")] public IReadOnlyDictionary<string, string> Source { get; init; } = new Dictionary<string, string>();
    [JsonPropertyName("tag")] public IReadOnlyDictionary<string, string> Tag { get; init; } = new Dictionary<string, string>();
}
