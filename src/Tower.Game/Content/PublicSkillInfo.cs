using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A public skill of PublicSkill.json.</summary>
public sealed class PublicSkillInfo
{
    [JsonInclude, JsonPropertyName(PublicSkillTable.Name)] public string Name { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(PublicSkillTable.Describe)] public string Describe { get; internal set; } = "";
    /// <summary>The index of the icon in Img/ico.</summary>
    [JsonInclude, JsonPropertyName(PublicSkillTable.Icon)] public int Icon { get; internal set; }
    [JsonInclude, JsonPropertyName(PublicSkillTable.MaxLevel)] public int MaxLevel { get; internal set; }
    /// <summary>The diamonds the first level costs.</summary>
    [JsonInclude, JsonPropertyName(PublicSkillTable.FirstPrice)] public int FirstPrice { get; internal set; }
    /// <summary>The public-skill levels that must be bought before the skill opens.</summary>
    [JsonInclude, JsonPropertyName(PublicSkillTable.LevelsRequired)] public int LevelsRequired { get; internal set; }
    /// <summary>What a level adds.</summary>
    [JsonInclude, JsonPropertyName(PublicSkillTable.AmountPerLevel)] public int AmountPerLevel { get; internal set; }
}
