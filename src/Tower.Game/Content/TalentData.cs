using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tower.Game.Content;

/// <summary>The talent table, Talent.json: the heroes' skills and the talent levels that teach them, the
/// mercenaries' skills and the inheritances.</summary>
public sealed class TalentData : TableData
{
    /// <summary>The heroes' skills: hero id (or "100" for the scene skills) → skill id → record.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Skills)]
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, HeroSkillInfo>> Skills { get; internal set; } =
        new Dictionary<string, IReadOnlyDictionary<string, HeroSkillInfo>>();
    /// <summary>The skills the talent levels teach: hero id → talent level → skill id ("0": the first skills).</summary>
    [JsonInclude, JsonPropertyName(TalentTable.SkillsByTalentLevel)]
    public IReadOnlyDictionary<string, TalentPlan> SkillsByTalentLevel { get; internal set; } = new Dictionary<string, TalentPlan>();
    /// <summary>The highest talent level that still teaches a skill, by hero id.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.MaxSkillLevel)]
    public IReadOnlyDictionary<string, int> MaxSkillLevel { get; internal set; } = new Dictionary<string, int>();
    /// <summary>The mercenaries' skills, by skill id.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.MercenarySkills)]
    public IReadOnlyDictionary<string, MercenarySkillInfo> MercenarySkills { get; internal set; } = new Dictionary<string, MercenarySkillInfo>();
    /// <summary>The inheritances a run can start with, by id.</summary>
    [JsonInclude, JsonPropertyName(TalentTable.Inheritances)]
    public IReadOnlyDictionary<string, InheritanceInfo> Inheritances { get; internal set; } = new Dictionary<string, InheritanceInfo>();

    /// <summary>The skill table of a hero id (or "100"); empty when there is none.</summary>
    public IReadOnlyDictionary<string, HeroSkillInfo> SkillsOf(string hero) =>
        Skills.TryGetValue(hero, out var table) ? table : new Dictionary<string, HeroSkillInfo>();

    /// <summary>A hero's talent cap; 0 when the table names none.</summary>
    public int MaxSkillLevelOf(string hero) => MaxSkillLevel.GetValueOrDefault(hero);

    /// <summary>The skill id a hero's talent level teaches; "" when none.</summary>
    public string SkillAtTalentLevel(string hero, int level) =>
        SkillsByTalentLevel.TryGetValue(hero, out var plan) ? plan.At(level) : "";

    /// <summary>Keeps each skill's record as the file has it, for what the run keeps of it.</summary>
    internal void Attach(JsonObject raw)
    {
        if (raw[TalentTable.Skills] is JsonObject heroes)
            foreach (var (hero, skills) in Skills)
                if (heroes[hero] is JsonObject own)
                    foreach (var (id, s) in skills)
                        if (own[id] is JsonObject entry) s.Record = entry;
        if (raw[TalentTable.MercenarySkills] is not JsonObject all) return;
        foreach (var (id, s) in MercenarySkills)
            if (all[id] is JsonObject entry) s.RunRecord = entry;
    }
}
