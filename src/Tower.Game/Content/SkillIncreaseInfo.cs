using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>What a level of a hero's skill adds to one of its effects.</summary>
public sealed class SkillIncreaseInfo
{
    [JsonInclude, JsonPropertyName(TalentTable.Value)] public int Value { get; internal set; }
}
