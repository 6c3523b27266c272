using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A hero of Role.json.</summary>
public sealed class HeroInfo
{
    [JsonInclude, JsonPropertyName(RoleTable.Name)] public string Name { get; internal set; } = "";
    /// <summary>The short name put in for "[NAME1]" in story texts.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.ShortName)] public string ShortName { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(RoleTable.Career)] public string Career { get; internal set; } = "";
    /// <summary>The picture in Img/Role.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Image)] public string Image { get; internal set; } = "";
    /// <summary>The portrait in Img/Role.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Portrait)] public string Portrait { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(RoleTable.Attack)] public int Attack { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.Defence)] public int Defence { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.Life)] public int Life { get; internal set; }
    /// <summary>The stage the hero opens after; null when he is open from the start.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.OpensAfter)] public int? OpensAfter { get; internal set; }
}
