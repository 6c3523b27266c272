using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Core.Saved;

namespace Tower.Game.Core;

/// <summary>The home public skills' bonuses, applied to the hero at the start of a new run.</summary>
public static class AlgorithmSkill
{
    /// <summary>
    /// For every public skill the player owns (<paramref name="userskill"/>: id -> level), in order,
    /// applies its amount per level from the PublicSkill table times the level. Ids the table does not
    /// know are skipped.
    /// </summary>
    public static void SavePublicSkill(JsonObject userskill, JsonObject skill, Role role)
    {
        foreach (var (name, levelNode) in userskill.ToList())
        {
            if (!int.TryParse(name, out int id)) continue;
            if (Amount(skill, name, levelNode) is { } num) Apply(id, num, role);
        }
    }

    /// <summary>Public skills whose bonus the run snapshot does not keep: a resumed run gives them again.</summary>
    static readonly HashSet<int> NotInSnapshot = [17, 18];

    /// <summary>
    /// A resumed run's hero gets back the public skills whose bonus the snapshot leaves out: the
    /// mercenaries' gold given back (17) and the mercenaries taken along (18).
    /// </summary>
    public static void ResumePublicSkill(JsonObject userskill, JsonObject skill, Role role)
    {
        foreach (var (name, levelNode) in userskill.ToList())
        {
            if (!int.TryParse(name, out int id) || !NotInSnapshot.Contains(id)) continue;
            if (Amount(skill, name, levelNode) is { } num) Apply(id, num, role);
        }
    }

    /// <summary>The skill's amount per level from the table times the level; null when the table does not know it.</summary>
    static int? Amount(JsonObject skill, string name, JsonNode? levelNode)
    {
        var g = skill["key"]?[name];
        if (g == null) return null;
        var entry = skill["val"]?[Json.Str(g)]?[name];
        if (entry is not JsonObject) return null;
        return Json.Int(entry["num"]) * Json.Int(levelNode);
    }

    static void Apply(int id, int num, Role role)
    {
        switch (id)
        {
            case 1: role.saveStat(1, num, 1); break;
            case 2: role.saveStat(2, num, 1); break;
            case 3: role.saveStat(3, num, 1); role.life = role.max_life; break;
            case 4: role.restore_percentage += num; break;
            case 5:
                Tool.StoreInc(StoreKeys.talent_level, num);
                role.saveStat(1, 2 * num, 1);
                role.saveStat(2, 2 * num, 1);
                role.saveStat(3, 10 * num, 1);
                role.life = role.max_life;
                break;
            case 6: role.max_mana += num; role.mana = role.max_mana; break;
            case 7: role.percentage_att += num; break;
            case 8: role.percentage_def += num; break;
            case 9: role.potion_num += num; break;
            case 10: role.saveStat(7, num, 1); break;
            case 11: role.money += num; break;
            case 12: role.saveStat(5, num, 1); break;
            case 13: role.shop_money += num; break;
            case 14: role.saveStat(8, num, 1); break;
            case 15: role.saveStat(4, num, 1); break;
            case 16: role.potion_max_life += num; break;
            case 17: role.mercenary_skill_money += num; break;
            case 18: role.mercenary_num += num; break;
            case 19: role.potion_life += num; break;
            case 20: role.potion_time -= num; break;
            case 21: role.ten_die_att += num; break;
            case 22: role.ten_die_def += num; break;
            case 23: role.ten_die_life += num; break;
            case 25: role.xianzhen += num; break;
            case 26: StoreKeys.boss_yazhi.Value = num; break;
            case 28: role.level_shield += num; break;
            case 29: StoreKeys.public29.Value = num; break;
            case 30: role.saveStat(6, num, 1); break;
            case 31: role.role_equip += num; break;
            case 32: role.be_reborn += num; break;
            case 33: StoreKeys.public33.Value = num; break;
            case 34: role.be_reborn_num += num; break;
            // 24, 27 and unknown ids: nothing
        }
    }
}
