using System.Text.Json.Nodes;

namespace Tower.Game.Battle.Statuses;

/// <summary>
/// What the hero's running statuses add, for the moment, to the fields the run snapshot keeps. The
/// snapshot subtracts it, so a restart (after which no status runs) starts from the hero's own numbers.
/// </summary>
public sealed class StatusShares
{
    public int AttackSpeedBonus;
    public int DamageReductionPercent;
    public int DamageBonusPercent;
    public int LifeRecoveryPercent;
    public int MaxLife;
    /// <summary>The follow-up strikes in "att_real" that belong to running statuses.</summary>
    public readonly List<JsonObject> Strikes = new();

    /// <summary>The hero's follow-up strikes less those of running statuses.</summary>
    public JsonObject Without(JsonObject followUpStrikes)
    {
        var kept = new JsonObject();
        foreach (var (id, entry) in followUpStrikes)
            if (entry is not JsonObject o || !Strikes.Any(s => ReferenceEquals(s, o))) kept[id] = entry?.DeepClone();
        return kept;
    }
}
