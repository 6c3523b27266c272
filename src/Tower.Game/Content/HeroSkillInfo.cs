using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>A hero's skill in Talent.json's "skill": passive (type 1) or active (type 2).</summary>
public sealed class HeroSkillInfo
{
    /// <summary>1 passive, 2 active.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Type)] public int Type { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.Name)] public string Name { get; internal set; } = "";
    /// <summary>The description; it holds the effects' "num_name" marks.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Describe)] public string Describe { get; internal set; } = "";
    /// <summary>The index of the icon in Img/ico.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Icon)] public int Icon { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.MaxLevel)] public int MaxLevel { get; internal set; }
    /// <summary>The price in the town's skill shop.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Price)] public int Price { get; internal set; }
    /// <summary>The talent level the skill opens at; 0 opens from the start.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.OpensAt)] public int OpensAt { get; internal set; }
    /// <summary>The effects, each at the first level.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Effects)] public IReadOnlyList<SkillEffectInfo> Effects { get; internal set; } = [];
    /// <summary>What a level adds to each effect, one element per effect.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Increases)] public IReadOnlyList<SkillIncreaseInfo> Increases { get; internal set; } = [];
    /// <summary>The energy an active skill costs.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.EnergyCost)] public int EnergyCost { get; internal set; }
    /// <summary>An active skill's cooldown, in seconds.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Cooldown)] public double Cooldown { get; internal set; }
    /// <summary>When an active skill may cast by itself (the numbers of AutoCastRule); null when the file does not say.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.AutoCast)] public int? AutoCast { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.LifeStealPercent)] public int LifeStealPercent { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.StatusSeconds)] public double StatusSeconds { get; internal set; }
    [JsonInclude, JsonPropertyName(TalentTable.TickSeconds)] public double TickSeconds { get; internal set; }
    /// <summary>1 or more when the town's skill shop may offer the skill.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Sold)] public int Sold { get; internal set; }
    /// <summary>The id of the skill whose cooldown a refresh passive may end.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Refreshes)] public string Refreshes { get; internal set; } = "";

    /// <summary>The record as the file has it, every member in its order: what a learned skill's button
    /// and icon keep (a run's skills are stored by id and level and found here again).</summary>
    [JsonIgnore] public JsonObject Record { get; internal set; } = new();

    /// <summary>The effect's kind at an index; 0 past the list.</summary>
    public int EffectType(int i) => i < Effects.Count ? Effects[i].Type : 0;
}
