using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Run;

namespace Tower.Game.Battle;

/// <summary>The summon: the hero's wolf, or his wolf king once he has learned its bloodline.</summary>
public sealed partial class RoleSkill
{
    /// <summary>
    /// Effect 39: a standing wolf is made anew at the slot's level and gains a copy, up to as many as
    /// the hero's pack allows (passive "1009"; one without it); a full pack is healed instead, and the
    /// cast ends there (false). With no wolf standing, one is called into the row.
    /// </summary>
    bool Summon()
    {
        var h = role ?? Role.Instance;
        if (h == null) return true;
        var passives = Mercenary.Passives();
        int e = passives["1009"] is JsonValue pack ? Json.Int(pack) : 1;
        bool king = passives.ContainsKey("1011");
        string position = king ? "mercenary2" : "mercenary1";
        var template = MercenaryTemplate(king ? "2" : "1");
        if (template == null) return true;
        int b = king ? Json.Int(passives["1011"]) * 5 - 5 : 0;
        if (h.MercenaryRow?.Find(position)?.Get<Mercenary>() is { Alive: true } wolf)
        {
            wolf.RefreshLvJson(template, level, 1, b);
            if (wolf.num >= e)
            {
                wolf.life = wolf.max_life;
                wolf.ShowLife();
                return false;
            }
            wolf.addNum(1);
        }
        else SceneText.Instance?.CreateMercenary(template, level, b);
        return true;
    }

    /// <summary>The mercenary template of that id from Role.json; a missing one is logged.</summary>
    JsonObject? MercenaryTemplate(string id)
    {
        if (Core.AttData.Instance?.role?["mercenary"]?[id] is JsonObject t) return t;
        Runtime.Log($"skill \"{id}\": Role.json has no mercenary \"{id}\"");
        return null;
    }
}
