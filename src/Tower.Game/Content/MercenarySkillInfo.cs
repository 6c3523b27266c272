using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A mercenary's skill in Talent.json's "mercenarySkill". A mercenary's own copy in the run
/// (a copy of <see cref="RunRecord"/>) keeps its cooldown clock.</summary>
public sealed class MercenarySkillInfo
{
    [JsonPropertyName(TalentTable.Id)] public int Id { get; init; }
    /// <summary>The kind (the numbers of MercenarySkillKind).</summary>
    [JsonPropertyName(TalentTable.Type)] public int Type { get; init; }
    /// <summary>The mercenary level the skill needs.</summary>
    [JsonPropertyName(TalentTable.Level)] public int Level { get; init; }
    [JsonPropertyName(TalentTable.Effects)] public IReadOnlyList<SkillEffectInfo> Effects { get; init; } = [];
    [JsonPropertyName(TalentTable.Cooldown)] public double Cooldown { get; init; }
    [JsonPropertyName(TalentTable.CooldownRun)] public double CooldownRun { get; init; }
    /// <summary>Whose life an active skill watches (the numbers of MercenaryLifeWatch).</summary>
    [JsonPropertyName(TalentTable.LifeWatch)] public int LifeWatch { get; init; }
    /// <summary>The life percent at or below which an active skill fires.</summary>
    [JsonPropertyName(TalentTable.LifePercent)] public int LifePercent { get; init; }
    [JsonPropertyName(TalentTable.Icon)] public int Icon { get; init; }
    [JsonPropertyName(TalentTable.Name)] public string Name { get; init; } = "";
    [JsonPropertyName(TalentTable.Describe)] public string Describe { get; init; } = "";
    [JsonPropertyName(TalentTable.StatusSeconds)] public double StatusSeconds { get; init; }
    [JsonPropertyName(TalentTable.TickSeconds)] public double TickSeconds { get; init; }

    /// <summary>The record as the file has it, every member in its order, which the run's mercenaries
    /// share: a unit given the skill sets its "lv", a last stand runs its clock in it, an active skill
    /// and a halo take a copy of it.</summary>
    [JsonIgnore] public JsonObject RunRecord { get; internal set; } = new();
}
