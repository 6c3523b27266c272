using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A mercenary (or a summon) of Role.json: the template a unit of the row is made from.</summary>
public sealed class MercenaryInfo
{
    [JsonInclude, JsonPropertyName(RoleTable.Id)] public int Id { get; internal set; }
    /// <summary>The kind (the numbers of MercenaryKind).</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Type)] public int Type { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.Name)] public string Name { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(RoleTable.Career)] public string Career { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(RoleTable.Describe)] public string Describe { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(RoleTable.Image)] public string Image { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(RoleTable.Portrait)] public string Portrait { get; internal set; } = "";
    /// <summary>The share of the hero's attack, in percent.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Attack)] public int Attack { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.Defence)] public int Defence { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.Life)] public int Life { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.DamageBonusPercent)] public int DamageBonusPercent { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.DamageReductionPercent)] public int DamageReductionPercent { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.Block)] public int Block { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.Dodge)] public int Dodge { get; internal set; }
    [JsonInclude, JsonPropertyName(RoleTable.LifeRecoveryPercent)] public int LifeRecoveryPercent { get; internal set; }
    /// <summary>Seconds between attacks.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.AttackInterval)] public int AttackInterval { get; internal set; }
    /// <summary>The revival delay, or a summon's lifetime, in seconds.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.RevivalDelayOrLifetime)] public int RevivalDelayOrLifetime { get; internal set; }
    /// <summary>The skills and the levels they unlock at.</summary>
    [JsonInclude, JsonPropertyName(RoleTable.Skills)] public IReadOnlyList<MercenarySkillUnlock> Skills { get; internal set; } = [];
}
