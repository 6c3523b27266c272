using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>An inheritance a run can start with, in Talent.json's "inherit".</summary>
public sealed class InheritanceInfo
{
    [JsonPropertyName(TalentTable.Name)] public string Name { get; init; } = "";
    [JsonPropertyName(TalentTable.Describe)] public string Describe { get; init; } = "";
    /// <summary>The index of the picture in Img/Inherit.</summary>
    [JsonPropertyName(TalentTable.Icon)] public int Icon { get; init; }
}
