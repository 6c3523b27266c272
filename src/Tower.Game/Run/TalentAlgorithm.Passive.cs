using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Core;
using Tower.Game.Core.Saved;

namespace Tower.Game.Run;

/// <summary>Passive skills and inheritances: what they change on the hero, and what a resumed run
/// must give back because the run snapshot does not keep it.</summary>
public sealed partial class TalentAlgorithm
{
    /// <summary>Effect codes whose change the run snapshot does not keep: a resumed run applies them
    /// again, at the skill's learned level.</summary>
    static readonly HashSet<int> UnsavedCodes = [16, 24, 1004, 1005, 1014, 1015, 1016];

    /// <summary>
    /// Applies a passive skill's effects: type 1 learns it at <paramref name="level"/> (base value plus
    /// the increase for every level above 1); type 2 raises it by one level from there (the increase alone).
    /// </summary>
    public void upPassiveSkill(JsonObject skill, int level, int type)
    {
        if (skill["num"] is not JsonArray effects || effects.Count == 0) return;
        for (int i = 0; i < effects.Count; i++)
        {
            var (code, atLevel, increase) = Effect(skill, effects, i, level);
            Apply(skill, code, type == 1 ? atLevel : increase, atLevel);
        }
    }

    /// <summary>Gives a resumed run back the effects of a passive skill that its snapshot does not keep.</summary>
    public void reapplyPassive(JsonObject skill, int level)
    {
        if (skill["num"] is not JsonArray effects) return;
        for (int i = 0; i < effects.Count; i++)
        {
            var (code, atLevel, _) = Effect(skill, effects, i, level);
            if (UnsavedCodes.Contains(code)) Apply(skill, code, atLevel, atLevel);
        }
    }

    static (int code, int atLevel, int increase) Effect(JsonObject skill, JsonArray effects, int i, int level)
    {
        var e = effects[i];
        int baseValue = Json.Int(e?["num"]);
        int increase = skill["lev"] is JsonArray lev && i < lev.Count ? Json.Int(lev[i]?["num"]) : 0;
        return (Json.Int(e?["type"]), baseValue + increase * (level - 1), increase);
    }

    void Apply(JsonObject skill, int code, int v, int atLevel)
    {
        var hero = Hero;
        float f = v;
        switch (code)
        {
            case 1: hero.five_att += v; break;
            case 2: hero.five_def += v; break;
            case 3: hero.five_life += v; break;
            case 4: hero.mana_num += v; hero.foundation_mana_num += v; break;
            case 10: hero.dodge += f; hero.foundation_dodge += f; break;
            case 11: case 1002: hero.percentage_att += v; break;
            case 12: hero.counterattack += v; break;
            case 14: hero.block += f; hero.foundation_block += f; break;
            case 16: hero.sp_mana += v; break;
            case 17:
                hero.skillKey[Json.Str(skill["refresh"])] = new JsonObject { ["num"] = atLevel, ["type"] = 1 };
                StoreKeys.SkillKey.Write(hero.skillKey);
                break;
            case 24: hero.zs_1307["1314"] = 1; break;
            case 1001: hero.restore_percentage += v; hero.foundation_restore_percentage += v; break;
            case 1003: hero.percentage_def += v; break;
            case 1004: hero.cri += f; break;
            case 1005: hero.crs += f; break;
            case 1006: hero.shield_def += 30; break;
            case 1007: hero.att_shield += 10; break;
            case 1008: Passive(r => r["1008"] = 1); break;
            case 1009: Passive(r => r["1009"] = Json.Int(r["1009"]) + v); break;
            case 1010:
                hero.mercenaryRefresh();
                Passive(r => r["1010"] = Json.Int(r["1010"]) + v);
                break;
            case 1012:
                hero.mercenaryRefresh();
                Passive(r => r["1012"] = Json.Int(r["1012"]) + v);
                break;
            case 1013: Passive(r => r["1013"] = Json.Int(r["1013"]) + v); break;
            case 1011:
                int kings = 0;
                Passive(r => r["1011"] = kings = Json.Int(r["1011"]) + v);
                if (kings == 1 && hero.MercenaryRow?.Find("mercenary1")?.Get<Mercenary>() is { Alive: true } wolf
                    && AttData.Instance?.role?["mercenary"]?["2"] is JsonObject king)
                    wolf.RefreshLvJson(king, wolf.lv, 2, 0);
                break;
            case 1014: hero.sp_buff_att += v; break;
            case 1015: hero.zs_1307["2000"] = v; break;
            case 1016: hero.die_max_life = v; break;
        }
    }

    /// <summary>Changes the hero's passive record ("role" + hero id) and stores it again.</summary>
    static void Passive(Action<JsonObject> change)
    {
        var key = StoreKeys.RoleOf(StoreKeys.@default.Value.ToString());
        var record = key.Read();
        change(record);
        key.Write(record);
    }

    /// <summary>
    /// The inheritances chosen at home ("inheritId", ids joined by ","), given to the hero once at the
    /// start of a run; the snapshot is written at once, so a restart keeps them.
    /// </summary>
    public void getInherit()
    {
        var hero = Hero;
        foreach (var id in StoreKeys.inheritId.Value.Split(',')) Inherit(hero, id, whole: true);
        StoreKeys.inherit_pending.Value = 0;
        RoleSave.Instance?.roleStore(hero);
        hero.getAttribute();
    }

    /// <summary>Inheritance "1"'s item: the fifth template of the ordinary equipment, at quality 1, into
    /// the bag. A table without it is logged; the other inheritances are given all the same.</summary>
    static void AncestorsSword(Role hero)
    {
        var templates = AttData.Instance?.equip?["1"] as JsonArray;
        if (templates is not { Count: > 4 } || templates[4] is not JsonObject sword)
        {
            hero.Runtime.Log("Equip.json has no fifth ordinary template: inheritance 1 gives no item");
            return;
        }
        var bag = EquipList.Instance;
        if (bag == null || bag.Node.IsDestroyed)
        {
            hero.Runtime.Log("inheritance 1's item finds no bag on this screen");
            return;
        }
        try { bag.addKnapsackEquip(sword, hero, 1, 0, 0); }
        catch (Exception e) when (EquipRecord.Unfit(e)) { hero.Runtime.Log("inheritance 1's item is not put into the bag: " + e.Message); }
    }

    /// <summary>Gives a resumed run back the parts of its inheritances that the snapshot does not keep.</summary>
    public void reapplyInherit()
    {
        var hero = Hero;
        foreach (var id in StoreKeys.inheritId.Value.Split(',')) Inherit(hero, id, whole: false);
    }

    /// <summary>One inheritance; with whole false only what the run snapshot leaves out.</summary>
    static void Inherit(Role hero, string id, bool whole)
    {
        switch (id)
        {
            case "1":
                if (!whole) break;
                hero.saveStat(1, 50, 1);
                hero.saveStat(2, 50, 1);
                AncestorsSword(hero);
                break;
            case "2": hero.vampire += 5; hero.enemy_die_life += 2; break;
            case "3": if (whole) hero.percentage_def += 25; break;
            case "4":
                if (whole) { hero.dodge += 8; hero.foundation_dodge += 8; }
                hero.scene_num += 5;
                break;
            case "5":
                hero.att_percent += 10;
                if (whole) { hero.restore_percentage += 10; hero.foundation_restore_percentage += 10; }
                break;
            case "6": if (whole) hero.shop_money += 10; break;
            case "7":
                hero.potion_max_att += 1;
                hero.potion_max_def += 1;
                if (whole) hero.potion_time -= 5;
                break;
            case "8": hero.mana_num += 10; break;
            case "9":
                hero.att_percent += 10;
                if (whole) { hero.be_reborn += 1; hero.be_reborn_num += 30; }
                break;
            case "19":
                if (whole) StoreKeys.boss_yazhi.Value += 50;
                hero.att_percent += 10;
                hero.def_percent += 10;
                break;
            case "20":
                hero.cri += 5;
                hero.crs += 30;
                if (whole) { hero.percentage_att += 10; hero.percentage_def += 10; }
                break;
            case "21":
                if (whole) StoreKeys.boss_yazhi.Value += 30;
                hero.skill_shield += 100;
                hero.skill_life += 100;
                hero.att_percent += 15;
                hero.def_percent += 15;
                break;
        }
    }

    /// <summary>
    /// Rebuilds a resumed run's skills from the learned-skill record: icons, buttons at their stored
    /// levels, and the passive effects the snapshot leaves out; then the same for the inheritances
    /// (a run closed before they were given gets all of them later, with its hand-over). A skill that no talent table
    /// knows is left out and logged. Rebuilding twice gives the same hero.
    /// </summary>
    public void relearn()
    {
        var hero = Hero;
        var learned = StoreKeys.skill.Read();
        clearLearned();
        hero.sp_mana = 0;
        hero.sp_buff_att = 0;
        hero.die_max_life = 0;
        hero.zs_1307.Remove("1314");
        hero.zs_1307.Remove("2000");
        hero.vampire = 0;
        hero.enemy_die_life = 0;
        hero.scene_num = 0;
        hero.att_percent = 0;
        hero.def_percent = 0;
        hero.potion_max_att = 0;
        hero.potion_max_def = 0;
        hero.skill_shield = 0;
        hero.skill_life = 0;
        foreach (var (id, levelNode) in learned.ToList())
        {
            var record = Record(id);
            if (record == null)
            {
                Runtime.Log($"learned skill \"{id}\" is in no talent table; the resumed run goes on without it");
                continue;
            }
            int level = Json.Int(levelNode);
            addTalemt(id, level, record, 2);
            int kind = Json.Int(record["type"]);
            if (kind == 2) upSkill(id, level, record);
            else if (kind == 1) reapplyPassive(record, level);
        }
        // a run closed before its hand-over gets the whole of it from the bag's restore, once
        if (StoreKeys.inherit_pending.Value != 1) reapplyInherit();
    }
}
