using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>An inheritance a run can start with, in Talent.json's "inherit".</summary>
public sealed class InheritanceInfo
{
    [JsonInclude, JsonPropertyName(TalentTable.Name)] public string Name { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(TalentTable.Describe)] public string Describe { get; internal set; } = "";
    /// <summary>The index of the picture in Img/Inherit.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Icon)] public int Icon { get; internal set; }
}
