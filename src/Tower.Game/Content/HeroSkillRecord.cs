using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Game.Content;

/// <summary>
/// A typed view of a hero skill's record as the run holds it (<see cref="HeroSkillInfo.Record"/>): the
/// record stays the shared JSON object, so a stun's tick that rewrites its status seconds is seen by
/// every button, icon and status holding it. Each member reads as the game always has (a number or
/// numeric text, rounded half to even where whole; absent reads 0 or ""); a view of no record reads
/// as an empty one.
/// </summary>
public readonly struct HeroSkillRecord(JsonObject? json)
{
    /// <summary>The record itself.</summary>
    public JsonObject? Record => json;

    /// <summary>1 passive, 2 active.</summary>
    public int Type => Json.Int(json?[TalentTable.Type]);
    public string Name => Json.Str(json?[TalentTable.Name]);
    /// <summary>The description; it holds the effects' "num_name" marks.</summary>
    public string Describe => Json.Str(json?[TalentTable.Describe]);
    /// <summary>The index of the icon in Img/ico.</summary>
    public int Icon => Json.Int(json?[TalentTable.Icon]);
    public int MaxLevel => Json.Int(json?[TalentTable.MaxLevel]);
    /// <summary>The price in the town's skill shop.</summary>
    public int Price => Json.Int(json?[TalentTable.Price]);
    /// <summary>The effect list, each element of "type", "num" and "num_name"; null when it is not a list.</summary>
    public JsonArray? Effects => json?[TalentTable.Effects] as JsonArray;
    /// <summary>What a level adds to each effect, one element ("num") per effect; null when it is not a list.</summary>
    public JsonArray? Increases => json?[TalentTable.Increases] as JsonArray;
    /// <summary>The energy an active skill costs.</summary>
    public int EnergyCost => Json.Int(json?[TalentTable.EnergyCost]);
    public bool HasEnergyCost => json?.ContainsKey(TalentTable.EnergyCost) == true;
    /// <summary>An active skill's cooldown, in seconds.</summary>
    public double Cooldown => Json.Float(json?[TalentTable.Cooldown]);
    public bool HasCooldown => json?.ContainsKey(TalentTable.Cooldown) == true;
    /// <summary>When an active skill may cast by itself (the numbers of AutoCastRule).</summary>
    public int AutoCast => Json.Int(json?[TalentTable.AutoCast]);
    /// <summary>The auto-cast value as the record has it; null when it has none.</summary>
    public JsonNode? AutoCastValue => json?[TalentTable.AutoCast];
    public int LifeStealPercent => Json.Int(json?[TalentTable.LifeStealPercent]);

    /// <summary>The seconds a status made by the skill lasts; a stun's tick and a weakening strike
    /// write a whole number of seconds.</summary>
    public double StatusSeconds => Json.Float(json?[TalentTable.StatusSeconds]);

    /// <summary>Writes the status seconds as a whole number, the way the fight does.</summary>
    public void SetStatusSeconds(int seconds) => json![TalentTable.StatusSeconds] = seconds;

    public bool HasStatusSeconds => json?.ContainsKey(TalentTable.StatusSeconds) == true;
    /// <summary>The seconds between a status's ticks; 0 when the record has none.</summary>
    public double TickSeconds => Json.Float(json?[TalentTable.TickSeconds]);
    public bool HasTickSeconds => json?.ContainsKey(TalentTable.TickSeconds) == true;
    /// <summary>The id of the skill whose cooldown a refresh passive may end.</summary>
    public string Refreshes => Json.Str(json?[TalentTable.Refreshes]);
    /// <summary>Whether the skill casts twice for a hero who has the double cast.</summary>
    public bool CastsTwice => json?.ContainsKey(TalentTable.CastsTwice) == true;
}
