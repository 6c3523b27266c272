using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Content;
using Tower.Game.Run.Events;
using Tower.Game.Saving;

namespace Tower.Game.Battle.Heroes;

/// <summary>The hero's mercenaries: the hired ones who join the run, and every unit kept in step with the hero.</summary>
public sealed partial class Hero
{
    /// <summary>Mercenary ids in the order the hired ones step into the row.</summary>
    static readonly string[] RosterOrder = ["1001", "1004", "1003", "1002"];

    /// <summary>The gold upkeep, in percent of an enemy's gold, of one hired mercenary.</summary>
    public const int Upkeep = 20;

    /// <summary>The row of mercenaries beside the hero, "Mercenarys".</summary>
    [Bound] public Node? MercenaryRow;

    /// <summary>The unit of the row made from mercenary template <paramref name="id"/> ("mercenary" + id), if any.</summary>
    public Mercenary? UnitInRow(string id) => MercenaryRow?.Find("mercenary" + id)?.Get<Mercenary>();

    /// <summary>The units standing in the row, in row order (fallen ones included).</summary>
    public IEnumerable<Mercenary> Mercenaries() => Mercenary.InRow(MercenaryRow);

    /// <summary>
    /// The hired mercenaries join the run: the record of owned mercenaries is brought up to the story
    /// and the stages reached, and every one taken along steps into the row at its level, each withholding
    /// its upkeep from the gold. Nothing happens without a record.
    /// </summary>
    public void AddHiredMercenaries()
    {
        var key = StoreKeys.OwnedMercenaries;
        if (key.Text.Length == 0) return;
        var record = key.Read();
        int maxLevel = StoreKeys.HighestOpenStage.Value;
        if (maxLevel <= 1)
        {
            if (StoreKeys.StoryProgress.Exists && StoreKeys.StoryProgress.Value >= 2) TakeAlong(record, "1001");
            if (StoreKeys.StoryProgress.Exists && StoreKeys.StoryProgress.Value >= 5) TakeAlong(record, "1002");
            record.Remove("1003");
        }
        else
        {
            Know(record, "1001", 1);
            Know(record, "1002", 1);
            if (maxLevel > 2) Know(record, "1003", 0);
            if (maxLevel > 5) Know(record, "1004", 0);
        }
        var templates = Data.CharacterTable;
        foreach (var id in RosterOrder)
        {
            if (record[id] is not JsonObject entry || Json.Int(entry["event"]) != 1) continue;
            if (templates?.Mercenary(id) is not { } template)
            {
                Runtime.Log($"no mercenary \"{id}\" in Role.json: it stays behind");
                continue;
            }
            Services.Get<FloorEvents>()?.CreateMercenary(template, Json.Int(entry["lv"]), 0);
            MercenaryUpkeepPercent += Upkeep;
        }
        key.Write(record);
    }

    /// <summary>The mercenary joins: its entry gets "event" 1, made at level 1 when missing.</summary>
    static void TakeAlong(JsonObject record, string id)
    {
        if (record[id] is JsonObject entry) entry["event"] = 1;
        else record[id] = NewEntry(1);
    }

    /// <summary>The mercenary becomes known (with "event" as given) when it is not yet.</summary>
    static void Know(JsonObject record, string id, int joins)
    {
        if (record[id] is not JsonObject) record[id] = NewEntry(joins);
    }

    static JsonObject NewEntry(int joins) => new() { ["lv"] = 1, ["exp"] = 0, ["event"] = joins };

    /// <summary>
    /// Recomputes every standing unit from the hero as he is now: the wolves from the summon template
    /// the hero's passives call for (the wolf king, a few points stronger a level of it, once learned),
    /// every other unit from its own template; each at its own level.
    /// </summary>
    public void RefreshMercenaries()
    {
        var passives = PassivesKept();
        var templates = Data.CharacterTable;
        bool king = passives.ContainsKey("1011");
        var summon = templates?.Mercenary(king ? "2" : "1");
        int b = king ? Json.Int(passives["1011"]) * 5 - 5 : 0;
        // refreshed on every floor: an empty row has nothing to go through
        if (MercenaryRow is not { Children.Count: > 0 }) return;
        foreach (var m in Mercenaries().ToList())
        {
            if (!m.Alive) continue;
            if (m.Node.Name is "mercenary1" or "mercenary2")
            {
                if (summon != null) m.RefreshFromTemplate(summon, m.Level, 1, b);
            }
            else if (m.TemplateRecord != null) m.RefreshFromTemplate(m.TemplateRecord, m.Level, 1, 0);
        }
    }

    /// <summary>The playing hero's passive record, to read: parsed again only when its stored text
    /// is no longer the text it was parsed from.</summary>
    JsonObject PassivesKept()
    {
        var text = PassiveRecord.Text;
        if (_passives == null || !string.Equals(text, _passivesText, StringComparison.Ordinal))
            (_passives, _passivesText) = ((text.Length == 0 ? null : Json.ParseObject(text)) ?? new JsonObject(), text);
        return _passives;
    }
    JsonObject? _passives;
    string? _passivesText;
}
