using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Game.Content;

/// <summary>
/// A typed view of one element of a skill record's effect list ("num") or of a hero skill's increases
/// ("lev"), read as the game always has: an absent element or member reads 0 or "".
/// </summary>
public readonly struct SkillEffectRecord(JsonNode? json)
{
    /// <summary>The effect's kind (the numbers of SkillEffect, MercenaryPassiveEffect or MercenarySkillEffect).</summary>
    public int Type => Json.Int(json?[TalentTable.EffectType]);
    /// <summary>The value at the first level; in "lev", what a level adds to it.</summary>
    public int Value => Json.Int(json?[TalentTable.Value]);
    /// <summary>The mark in the description that the value at the skill's level replaces.</summary>
    public string ValueMark => Json.Str(json?[TalentTable.ValueMark]);
}
