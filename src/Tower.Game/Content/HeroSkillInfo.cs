using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A hero's skill in Talent.json's "skill": passive (type 1) or active (type 2).</summary>
public sealed class HeroSkillInfo
{
    /// <summary>1 passive, 2 active.</summary>
    [JsonPropertyName(TalentTable.Type)] public int Type { get; init; }
    [JsonPropertyName(TalentTable.Name)] public string Name { get; init; } = "";
    /// <summary>The description; it holds the effects' "num_name" marks.</summary>
    [JsonPropertyName(TalentTable.Describe)] public string Describe { get; init; } = "";
    /// <summary>The index of the icon in Img/ico.</summary>
    [JsonPropertyName(TalentTable.Icon)] public int Icon { get; init; }
    [JsonPropertyName(TalentTable.MaxLevel)] public int MaxLevel { get; init; }
    /// <summary>The price in the town's skill shop.</summary>
    [JsonPropertyName(TalentTable.Price)] public int Price { get; init; }
    /// <summary>The talent level the skill opens at; 0 opens from the start.</summary>
    [JsonPropertyName(TalentTable.OpensAt)] public int OpensAt { get; init; }
    /// <summary>The effects, each at the first level.</summary>
    [JsonPropertyName(TalentTable.Effects)] public IReadOnlyList<SkillEffectInfo> Effects { get; init; } = [];
    /// <summary>What a level adds to each effect, one element per effect.</summary>
    [JsonPropertyName(TalentTable.Increases)] public IReadOnlyList<SkillIncreaseInfo> Increases { get; init; } = [];
    /// <summary>The energy an active skill costs.</summary>
    [JsonPropertyName(TalentTable.EnergyCost)] public int EnergyCost { get; init; }
    /// <summary>An active skill's cooldown, in seconds.</summary>
    [JsonPropertyName(TalentTable.Cooldown)] public double Cooldown { get; init; }
    /// <summary>When an active skill may cast by itself (the numbers of AutoCastRule); null when the file does not say.</summary>
    [JsonPropertyName(TalentTable.AutoCast)] public int? AutoCast { get; init; }
    [JsonPropertyName(TalentTable.LifeStealPercent)] public int LifeStealPercent { get; init; }
    [JsonPropertyName(TalentTable.StatusSeconds)] public double StatusSeconds { get; init; }
    [JsonPropertyName(TalentTable.TickSeconds)] public double TickSeconds { get; init; }
    /// <summary>1 or more when the town's skill shop may offer the skill.</summary>
    [JsonPropertyName(TalentTable.Sold)] public int Sold { get; init; }
    /// <summary>The id of the skill whose cooldown a refresh passive may end.</summary>
    [JsonPropertyName(TalentTable.Refreshes)] public string Refreshes { get; init; } = "";

    /// <summary>The record as the file has it, every member in its order: what a learned skill's button
    /// and icon keep (a run's skills are stored by id and level and found here again).</summary>
    [JsonIgnore] public JsonObject Record { get; internal set; } = new();

    /// <summary>The effect's kind at an index; 0 past the list.</summary>
    public int EffectType(int i) => i < Effects.Count ? Effects[i].Type : 0;
}
