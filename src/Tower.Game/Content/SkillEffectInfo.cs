using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>An effect of a skill: its kind (the numbers of SkillEffect, MercenaryPassiveEffect or
/// MercenarySkillEffect), its value at the first level and, for a hero's skill, the mark in the
/// description the value replaces.</summary>
public sealed class SkillEffectInfo
{
    [JsonInclude, JsonPropertyName(TalentTable.EffectType)] public int Type { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.Value)] public int Value { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.ValueMark)] public string ValueMark { get; internal set; } = "";
}
