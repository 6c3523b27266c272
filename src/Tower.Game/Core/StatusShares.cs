using System.Text.Json.Nodes;

namespace Tower.Game.Core;

/// <summary>
/// What the hero's running statuses add, for the moment, to the fields the run snapshot keeps. The
/// snapshot subtracts it, so a restart (after which no status runs) starts from the hero's own numbers.
/// </summary>
public sealed class StatusShares
{
    public int attSpe;
    public int percentage_def;
    public int percentage_att;
    public int restore_percentage;
    public int max_life;
    /// <summary>The follow-up strikes in "att_real" that belong to running statuses.</summary>
    public readonly List<JsonObject> strikes = new();

    /// <summary>The hero's follow-up strikes less those of running statuses.</summary>
    public JsonObject Without(JsonObject att_real)
    {
        var kept = new JsonObject();
        foreach (var (id, entry) in att_real)
            if (entry is not JsonObject o || !strikes.Any(s => ReferenceEquals(s, o))) kept[id] = entry?.DeepClone();
        return kept;
    }
}
