using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Statuses;
using Tower.Game.Content;
using Tower.Game.Screens;

namespace Tower.Game.Battle.Mercenaries;

/// <summary>The icons of the mercenaries' halos: a marker on every unit of the hero's row, which
/// carries no status and never runs out.</summary>
public static class Halos
{
    /// <summary>Puts a halo's icon on every unit of the hero's row, standing or fallen (once on each).</summary>
    public static void AddToRow(Hero? hero, JsonObject skill)
    {
        foreach (var m in Mercenary.InRow(hero?.MercenaryRow))
        {
            if (m.StatusRow?.Find("Halo" + new MercenarySkillRecord(skill).Id) != null) continue;
            PutIcon(m, skill);
        }
    }

    /// <summary>Puts a plain icon of the skill under the unit's "MerBuff": a marker only, which carries
    /// no status and never runs out.</summary>
    public static Node? PutIcon(Mercenary unit, JsonObject skill)
    {
        var runtime = unit.Runtime;
        var parent = unit.StatusRow;
        var template = runtime.Layouts.Get("Att/Buff");
        if (parent == null || template == null) return null;
        var record = new MercenarySkillRecord(skill);
        var node = runtime.Instantiate(template, parent, null, "Halo" + record.Id);
        if (node.Get<TimedStatus>() is { } status) status.Enabled = false;
        Mercenary.SetIcon(node, record.Icon,
 runtime.Services.Get<GameScreen>()?.SkillIcons ?? runtime.Pictures.List("Img/ico"));
        TimedStatus.Arrange(parent);
        return node;
    }
}
