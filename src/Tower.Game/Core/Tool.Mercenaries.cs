using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle.Statuses;
using Tower.Game.Screens;

namespace Tower.Game.Core;

/// <summary>The mercenaries' shared helpers: training thresholds and the halo icons.</summary>
public sealed partial class Tool
{
    /// <summary>The training points a hired mercenary needs to leave level <paramref name="lv"/>.</summary>
    public static int mercenaryLv(string lv) => lv switch
    {
        "2" => 120,
        "3" => 300,
        "4" => 500,
        _ => 50,
    };

    /// <summary>Puts a halo's icon on every unit of the hero's row, standing or fallen (once on each).</summary>
    public void haloAdd(JsonObject skill)
    {
        foreach (var m in Mercenary.InRow(Hero.Instance?.Node.Find("Mercenarys")))
        {
            if (m.Node.Find("MerBuff/Halo" + Json.Str(skill["id"])) != null) continue;
            haldBuff(m.Node, 1, skill);
        }
    }

    /// <summary>
    /// Puts a plain icon of the skill under the node's "MerBuff" (<paramref name="type"/> 1) or "RoleBuff":
    /// a marker only, which carries no status and never runs out.
    /// </summary>
    public Node? haldBuff(Node trans, int type, JsonObject skill)
    {
        var parent = trans.Find(type == 1 ? "MerBuff" : "RoleBuff");
        var template = LoadByName("Att/Buff");
        if (parent == null || template == null) return null;
        var node = Runtime.Instantiate(template, parent, null, "Halo" + Json.Str(skill["id"]));
        if (node.Get<TimedStatus>() is { } status) status.Enabled = false;
        Mercenary.SetIcon(node, Json.Int(skill["ico"]), GameScreen.Instance?.SkillIcons ?? Runtime.Pictures.List("Img/ico"));
        TimedStatus.Arrange(parent);
        return node;
    }
}
