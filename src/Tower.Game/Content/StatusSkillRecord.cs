using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Game.Content;

/// <summary>
/// A typed view of the skill record that made a timed status, a hero's or a mercenary's: the members
/// the status reads (its duration afresh each frame, as a stun's tick rewrites it). A view of no record
/// reads as an empty one.
/// </summary>
public readonly struct StatusSkillRecord(JsonObject? json)
{
    public string Name => Json.Str(json?[TalentTable.Name]);
    public string Describe => Json.Str(json?[TalentTable.Describe]);

    /// <summary>The seconds the status lasts.</summary>
    public double StatusSeconds => Json.Float(json?[TalentTable.StatusSeconds]);

    /// <summary>Writes the seconds the status lasts as a whole number, the way a stun's tick does.</summary>
    public void SetStatusSeconds(int seconds) => json![TalentTable.StatusSeconds] = seconds;

    /// <summary>The seconds between the status's ticks; 0 when the record has none.</summary>
    public double TickSeconds => Json.Float(json?[TalentTable.TickSeconds]);
    public bool HasTickSeconds => json?.ContainsKey(TalentTable.TickSeconds) == true;
}
