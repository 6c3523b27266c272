using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A mercenary (or a summon) of Role.json. A hired mercenary's record in the run starts as a
/// copy of its entry (<see cref="Copy"/>).</summary>
public sealed class MercenaryInfo
{
    [JsonPropertyName(RoleTable.Id)] public int Id { get; init; }
    /// <summary>The kind (the numbers of MercenaryKind).</summary>
    [JsonPropertyName(RoleTable.Type)] public int Type { get; init; }
    [JsonPropertyName(RoleTable.Name)] public string Name { get; init; } = "";
    [JsonPropertyName(RoleTable.Career)] public string Career { get; init; } = "";
    [JsonPropertyName(RoleTable.Describe)] public string Describe { get; init; } = "";
    [JsonPropertyName(RoleTable.Image)] public string Image { get; init; } = "";
    [JsonPropertyName(RoleTable.Portrait)] public string Portrait { get; init; } = "";
    /// <summary>The share of the hero's attack, in percent.</summary>
    [JsonPropertyName(RoleTable.Attack)] public int Attack { get; init; }
    [JsonPropertyName(RoleTable.Defence)] public int Defence { get; init; }
    [JsonPropertyName(RoleTable.Life)] public int Life { get; init; }
    [JsonPropertyName(RoleTable.DamageBonusPercent)] public int DamageBonusPercent { get; init; }
    [JsonPropertyName(RoleTable.DamageReductionPercent)] public int DamageReductionPercent { get; init; }
    [JsonPropertyName(RoleTable.Block)] public int Block { get; init; }
    [JsonPropertyName(RoleTable.Dodge)] public int Dodge { get; init; }
    [JsonPropertyName(RoleTable.LifeRecoveryPercent)] public int LifeRecoveryPercent { get; init; }
    /// <summary>Seconds between attacks.</summary>
    [JsonPropertyName(RoleTable.AttackInterval)] public int AttackInterval { get; init; }
    /// <summary>The revival delay, or a summon's lifetime, in seconds.</summary>
    [JsonPropertyName(RoleTable.RevivalDelayOrLifetime)] public int RevivalDelayOrLifetime { get; init; }
    /// <summary>The skills and the levels they unlock at.</summary>
    [JsonPropertyName(RoleTable.Skills)] public IReadOnlyList<MercenarySkillUnlock> Skills { get; init; } = [];

    /// <summary>The entry as the file has it, every member in its order.</summary>
    [JsonIgnore] public JsonObject Record { get; internal set; } = new();

    /// <summary>A fresh copy of the entry as the file has it, for a record of the run.</summary>
    public JsonObject Copy() => (JsonObject)Record.DeepClone();
}
