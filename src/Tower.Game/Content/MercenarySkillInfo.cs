using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A mercenary's skill in Talent.json's "mercenarySkill". A mercenary's own copy in the run
/// (a copy of <see cref="RunRecord"/>) keeps its cooldown clock.</summary>
public sealed class MercenarySkillInfo
{
    [JsonInclude, JsonPropertyName(TalentTable.Id)] public int Id { get; internal set; }
    /// <summary>The kind (the numbers of MercenarySkillKind).</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Type)] public int Type { get; internal set; }
    /// <summary>The mercenary level the skill needs.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Level)] public int Level { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.Effects)] public IReadOnlyList<SkillEffectInfo> Effects { get; internal set; } = [];
    [JsonInclude, JsonPropertyName(TalentTable.Cooldown)] public double Cooldown { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.CooldownRun)] public double CooldownRun { get; internal set; }
    /// <summary>Whose life an active skill watches (the numbers of MercenaryLifeWatch).</summary>
    [JsonInclude, JsonPropertyName(TalentTable.LifeWatch)] public int LifeWatch { get; internal set; }
    /// <summary>The life percent at or below which an active skill fires.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.LifePercent)] public int LifePercent { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.Icon)] public int Icon { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.Name)] public string Name { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(TalentTable.Describe)] public string Describe { get; internal set; } = "";
    [JsonInclude, JsonPropertyName(TalentTable.StatusSeconds)] public double StatusSeconds { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.TickSeconds)] public double TickSeconds { get; internal set; }

    /// <summary>The record as the file has it, every member in its order, which the run's mercenaries
    /// share: a unit given the skill sets its "lv", a last stand runs its clock in it, an active skill
    /// and a halo take a copy of it.</summary>
    [JsonIgnore] public JsonObject RunRecord { get; internal set; } = new();
}
