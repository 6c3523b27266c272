using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Game.Content;

/// <summary>
/// A typed view of a mercenary skill's record as the run holds it (<see cref="MercenarySkillInfo.RunRecord"/>
/// or a unit's copy of it): the record stays the shared JSON object, whose "lv" a unit given the skill
/// sets and whose clock ("spe_time") a last stand or an active skill runs. Each member reads as the game
/// always has (absent reads 0 or "").
/// </summary>
public readonly struct MercenarySkillRecord(JsonObject json)
{
    /// <summary>The record itself.</summary>
    public JsonObject Record => json;

    /// <summary>The skill's id as text.</summary>
    public string Id => Json.Str(json[TalentTable.Id]);
    /// <summary>The kind (the numbers of MercenarySkillKind).</summary>
    public int Type => Json.Int(json[TalentTable.Type]);

    /// <summary>The mercenary level the skill needs.</summary>
    public int Level
    {
        get => Json.Int(json[TalentTable.Level]);
        set => json[TalentTable.Level] = value;
    }

    /// <summary>The effect list, each element of "type" and "num"; null when it is not a list.</summary>
    public JsonArray? Effects => json[TalentTable.Effects] as JsonArray;
    /// <summary>The cooldown, in seconds.</summary>
    public double Cooldown => Json.Float(json[TalentTable.Cooldown]);

    /// <summary>The cooldown clock: the seconds an active skill's has run, a last stand's has left.</summary>
    public double CooldownRun
    {
        get => Json.Float(json[TalentTable.CooldownRun]);
        set => json[TalentTable.CooldownRun] = value;
    }

    /// <summary>Whose life an active skill watches (the numbers of MercenaryLifeWatch).</summary>
    public int LifeWatch => Json.Int(json[TalentTable.LifeWatch]);
    /// <summary>The life percent at or below which an active skill fires.</summary>
    public int LifePercent => Json.Int(json[TalentTable.LifePercent]);
    /// <summary>The index of the icon in Img/ico.</summary>
    public int Icon => Json.Int(json[TalentTable.Icon]);
}
