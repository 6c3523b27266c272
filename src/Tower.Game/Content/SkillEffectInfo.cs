using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>An effect of a skill: its kind (the numbers of SkillEffect, MercenaryPassiveEffect or
/// MercenarySkillEffect), its value at the first level and, for a hero's skill, the mark in the
/// description the value replaces.</summary>
public sealed class SkillEffectInfo
{
    [JsonPropertyName(TalentTable.EffectType)] public int Type { get; init; }
    [JsonPropertyName(TalentTable.Value)] public int Value { get; init; }
    [JsonPropertyName(TalentTable.ValueMark)] public string ValueMark { get; init; } = "";
}
