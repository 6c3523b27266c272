using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A hero of Role.json.</summary>
public sealed class HeroInfo
{
    [JsonPropertyName(RoleTable.Name)] public string Name { get; init; } = "";
    /// <summary>The short name put in for "[NAME1]" in story texts.</summary>
    [JsonPropertyName(RoleTable.ShortName)] public string ShortName { get; init; } = "";
    [JsonPropertyName(RoleTable.Career)] public string Career { get; init; } = "";
    /// <summary>The picture in Img/Role.</summary>
    [JsonPropertyName(RoleTable.Image)] public string Image { get; init; } = "";
    /// <summary>The portrait in Img/Role.</summary>
    [JsonPropertyName(RoleTable.Portrait)] public string Portrait { get; init; } = "";
    [JsonPropertyName(RoleTable.Attack)] public int Attack { get; init; }
    [JsonPropertyName(RoleTable.Defence)] public int Defence { get; init; }
    [JsonPropertyName(RoleTable.Life)] public int Life { get; init; }
    /// <summary>The stage the hero opens after; null when he is open from the start.</summary>
    [JsonPropertyName(RoleTable.OpensAfter)] public int? OpensAfter { get; init; }
}
