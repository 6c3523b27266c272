using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A public skill of PublicSkill.json.</summary>
public sealed class PublicSkillInfo
{
    [JsonPropertyName(PublicSkillTable.Name)] public string Name { get; init; } = "";
    [JsonPropertyName(PublicSkillTable.Describe)] public string Describe { get; init; } = "";
    /// <summary>The index of the icon in Img/ico.</summary>
    [JsonPropertyName(PublicSkillTable.Icon)] public int Icon { get; init; }
    [JsonPropertyName(PublicSkillTable.MaxLevel)] public int MaxLevel { get; init; }
    /// <summary>The diamonds the first level costs.</summary>
    [JsonPropertyName(PublicSkillTable.FirstPrice)] public int FirstPrice { get; init; }
    /// <summary>The public-skill levels that must be bought before the skill opens.</summary>
    [JsonPropertyName(PublicSkillTable.LevelsRequired)] public int LevelsRequired { get; init; }
    /// <summary>What a level adds.</summary>
    [JsonPropertyName(PublicSkillTable.AmountPerLevel)] public int AmountPerLevel { get; init; }
}
