using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle.Skills;
using Tower.Game.Content;
using Tower.Game.Run.Equipment;
using Tower.Game.Saving;
using Tower.Game.Screens;

namespace Tower.Game.Run.Talents;

/// <summary>Passive skills and inheritances: what they change on the hero, and what a resumed run
/// must give back because the run snapshot does not keep it.</summary>
public sealed partial class SkillLearning
{
    /// <summary>Effect codes whose change the run snapshot does not keep: a resumed run applies them
    /// again, at the skill's learned level.</summary>
    static readonly HashSet<int> UnsavedCodes = [16, 24, 1004, 1005, 1014, 1015, 1016];

    /// <summary>
    /// Applies a passive skill's effects: type 1 learns it at <paramref name="level"/> (base value plus
    /// the increase for every level above 1); type 2 raises it by one level from there (the increase alone).
    /// </summary>
    public void ApplyPassive(JsonObject skill, int level, int mode)
    {
        if (new HeroSkillRecord(skill).Effects is not { } effects || effects.Count == 0) return;
        for (int i = 0; i < effects.Count; i++)
        {
            var (code, atLevel, increase) = Effect(skill, effects, i, level);
            Apply(skill, code, mode == 1 ? atLevel : increase, atLevel);
        }
    }

    /// <summary>Gives a resumed run back the effects of a passive skill that its snapshot does not keep.</summary>
    public void ReapplyPassive(JsonObject skill, int level)
    {
        if (new HeroSkillRecord(skill).Effects is not { } effects) return;
        for (int i = 0; i < effects.Count; i++)
        {
            var (code, atLevel, _) = Effect(skill, effects, i, level);
            if (UnsavedCodes.Contains(code)) Apply(skill, code, atLevel, atLevel);
        }
    }

    static (int code, int atLevel, int increase) Effect(JsonObject skill, JsonArray effects, int i, int level)
    {
        var e = new SkillEffectRecord(effects[i]);
        int baseValue = e.Value;
        int increase = new HeroSkillRecord(skill).Increases is { } lev && i < lev.Count ? new SkillEffectRecord(lev[i]).Value : 0;
        return (e.Type, SkillFormulas.ValueAtLevel(baseValue, increase, level), increase);
    }

    void Apply(JsonObject skill, int code, int v, int atLevel)
    {
        var hero = CurrentHero;
        float f = v;
        switch (code)
        {
            case 1: hero.AttackPerFifthFloor += v; break;
            case 2: hero.DefencePerFifthFloor += v; break;
            case 3: hero.MaxLifePerFifthFloor += v; break;
            case 4: hero.EnergyPerSecond += v; hero.BaseEnergyPerSecond += v; break;
            case 10: hero.DodgeChance += f; hero.BaseDodgeChance += f; break;
            case 11: case 1002: hero.DamageBonusPercent += v; break;
            case 12: hero.CounterattackChance += v; break;
            case 14: hero.BlockChance += f; hero.BaseBlockChance += f; break;
            case 16: hero.SlashEnergy += v; break;
            case 17:
                hero.SkillRefreshChances[new HeroSkillRecord(skill).Refreshes] = new JsonObject { ["num"] = atLevel, ["type"] = 1 };
                StoreKeys.SkillRefreshChances.Write(hero.SkillRefreshChances);
                break;
            case 24: hero.PassiveMarkers["1314"] = 1; break;
            case 1001: hero.LifeRecoveryPercent += v; hero.BaseLifeRecoveryPercent += v; break;
            case 1003: hero.DamageReductionPercent += v; break;
            case 1004: hero.CriticalChance += f; break;
            case 1005: hero.CriticalDamage += f; break;
            case 1006: hero.ShieldReductionPercent += 30; break;
            case 1007: hero.DamageToShieldPercent += 10; break;
            case 1008: Passive(r => r["1008"] = 1); break;
            case 1009: Passive(r => r["1009"] = Json.Int(r["1009"]) + v); break;
            case 1010:
                hero.RefreshMercenaries();
                Passive(r => r["1010"] = Json.Int(r["1010"]) + v);
                break;
            case 1012:
                hero.RefreshMercenaries();
                Passive(r => r["1012"] = Json.Int(r["1012"]) + v);
                break;
            case 1013: Passive(r => r["1013"] = Json.Int(r["1013"]) + v); break;
            case 1011:
                int kings = 0;
                Passive(r => r["1011"] = kings = Json.Int(r["1011"]) + v);
                if (kings == 1 && hero.UnitInRow("1") is { Alive: true } wolf
                    && Services.Get<GameScreen>()?.CharacterTable?.Mercenary("2") is { } king)
                    wolf.RefreshFromTemplate(king, wolf.Level, 2, 0);
                break;
            case 1014: hero.SlashStunSeconds += v; break;
            case 1015: hero.PassiveMarkers["2000"] = v; break;
            case 1016: hero.HitCapPercent = v; break;
        }
    }

    /// <summary>Changes the hero's passive record ("role" + hero id) and stores it again.</summary>
    static void Passive(Action<JsonObject> change)
    {
        var key = StoreKeys.PassiveRecordOf(StoreKeys.HeroId.Value.ToString());
        var record = key.Read();
        change(record);
        key.Write(record);
    }

    /// <summary>
    /// The inheritances chosen at home ("inheritId", ids joined by ","), given to the hero once at the
    /// start of a run; the snapshot is written at once, so a restart keeps them.
    /// </summary>
    public void GiveInheritances()
    {
        var hero = CurrentHero;
        foreach (var id in StoreKeys.ChosenInheritances.Value.Split(',')) Inherit(hero, id, whole: true);
        StoreKeys.HandOverPending.Value = 0;
        Services.Get<HeroSnapshot>()?.Write(hero);
        hero.RefreshStats();
    }

    /// <summary>Inheritance "1"'s item: the fifth template of the ordinary equipment, at quality 1, into
    /// the bag. A table without it is logged; the other inheritances are given all the same.</summary>
    static void AncestorsSword(Hero hero)
    {
        var templates = hero.Runtime.Services.Get<GameScreen>()?.ItemTable?.Ordinary;
        if (templates is not { Count: > 4 } || templates[4]?.Record is not { } sword)
        {
            hero.Runtime.Log("Equip.json has no fifth ordinary template: inheritance 1 gives no item");
            return;
        }
        var bag = hero.Runtime.Services.Get<Bag>();
        if (bag == null || bag.Node.IsDestroyed)
        {
            hero.Runtime.Log("inheritance 1's item finds no bag on this screen");
            return;
        }
        try { bag.Add(sword, hero, 1, 0, 0); }
        catch (Exception e) when (ItemRecord.Unfit(e)) { hero.Runtime.Log("inheritance 1's item is not put into the bag: " + e.Message); }
    }

    /// <summary>Gives a resumed run back the parts of its inheritances that the snapshot does not keep.</summary>
    public void ReapplyInheritances()
    {
        var hero = CurrentHero;
        foreach (var id in StoreKeys.ChosenInheritances.Value.Split(',')) Inherit(hero, id, whole: false);
    }

    /// <summary>One inheritance; with whole false only what the run snapshot leaves out.</summary>
    static void Inherit(Hero hero, string id, bool whole)
    {
        switch (id)
        {
            case "1":
                if (!whole) break;
                hero.ChangeStat(HeroStat.Attack, 50, StatChange.Add);
                hero.ChangeStat(HeroStat.Defence, 50, StatChange.Add);
                AncestorsSword(hero);
                break;
            case "2": hero.LifeSteal += 5; hero.MaxLifePerKill += 2; break;
            case "3": if (whole) hero.DamageReductionPercent += 25; break;
            case "4":
                if (whole) { hero.DodgeChance += 8; hero.BaseDodgeChance += 8; }
                hero.FloorEventChance += 5;
                break;
            case "5":
                hero.AttackBonusPercent += 10;
                if (whole) { hero.LifeRecoveryPercent += 10; hero.BaseLifeRecoveryPercent += 10; }
                break;
            case "6": if (whole) hero.ShopDiscountPercent += 10; break;
            case "7":
                hero.AttackPerPotion += 1;
                hero.DefencePerPotion += 1;
                if (whole) hero.PotionRefillTime -= 5;
                break;
            case "8": hero.EnergyPerSecond += 10; break;
            case "9":
                hero.AttackBonusPercent += 10;
                if (whole) { hero.RevivalsAllowed += 1; hero.RevivalGainPercent += 30; }
                break;
            case "10":
                if (!whole) break;
                hero.ChangeStat(HeroStat.CriticalChance, 10, StatChange.Add);
                hero.ChangeStat(HeroStat.CriticalDamage, 30, StatChange.Add);
                break;
            case "11": if (whole) hero.ChangeStat(HeroStat.BlockChance, 12, StatChange.Add); break;
            case "12": if (whole) hero.CounterattackChance += 25; break;
            case "13": if (whole) hero.FloorShieldPercent += 4; break;
            case "14": if (whole) hero.ExtraGoldPerKill += 8; break;
            case "15":
                if (whole) { hero.PotionCapacity += 1; hero.PotionHealPercent += 10; }
                break;
            case "16":
                if (!whole) break;
                hero.ChangeStat(HeroStat.AttackPerTenthFloor, 1, StatChange.Add);
                hero.ChangeStat(HeroStat.DefencePerTenthFloor, 1, StatChange.Add);
                break;
            case "17":
                // the snapshot keeps the energy rate without what the inheritances add, as for "8"
                hero.EnergyPerSecond += 2;
                if (whole) { hero.MaxEnergy += 50; hero.Energy = hero.MaxEnergy; }
                break;
            case "18": if (whole) hero.ChangeStat(HeroStat.AttackSpeedBonus, 20, StatChange.Add); break;
            case "19":
                if (whole) StoreKeys.BossDamageBonus.Value += 50;
                hero.AttackBonusPercent += 10;
                hero.DefenceBonusPercent += 10;
                break;
            case "20":
                hero.CriticalChance += 5;
                hero.CriticalDamage += 30;
                if (whole) { hero.DamageBonusPercent += 10; hero.DamageReductionPercent += 10; }
                break;
            case "21":
                if (whole) StoreKeys.BossDamageBonus.Value += 30;
                hero.SkillShieldBonusPercent += 100;
                hero.SkillHealBonusPercent += 100;
                hero.AttackBonusPercent += 15;
                hero.DefenceBonusPercent += 15;
                break;
        }
    }

    /// <summary>
    /// Rebuilds a resumed run's skills from the learned-skill record: icons, buttons at their stored
    /// levels, and the passive effects the snapshot leaves out; then the same for the inheritances
    /// (a run closed before they were given gets all of them later, with its hand-over). A skill that no talent table
    /// knows is left out and logged. Rebuilding twice gives the same hero.
    /// </summary>
    public void Relearn()
    {
        var hero = CurrentHero;
        var learned = StoreKeys.LearnedSkills.Read();
        ClearLearned();
        hero.SlashEnergy = 0;
        hero.SlashStunSeconds = 0;
        hero.HitCapPercent = 0;
        hero.PassiveMarkers.Remove("1314");
        hero.PassiveMarkers.Remove("2000");
        hero.LifeSteal = 0;
        hero.MaxLifePerKill = 0;
        hero.FloorEventChance = 0;
        hero.AttackBonusPercent = 0;
        hero.DefenceBonusPercent = 0;
        hero.AttackPerPotion = 0;
        hero.DefencePerPotion = 0;
        hero.SkillShieldBonusPercent = 0;
        hero.SkillHealBonusPercent = 0;
        foreach (var (id, levelNode) in learned.ToList())
        {
            var record = Record(id);
            if (record == null)
            {
                Runtime.Log($"learned skill \"{id}\" is in no talent table; the resumed run goes on without it");
                continue;
            }
            int level = Json.Int(levelNode);
            AddSkillIcon(id, level, record, 2);
            int kind = new HeroSkillRecord(record).Type;

            if (kind == 2) AddActiveSkill(id, level, record);
            else if (kind == 1) ReapplyPassive(record, level);
        }
        // a run closed before its hand-over gets the whole of it from the bag's restore, once
        if (StoreKeys.HandOverPending.Value != 1) ReapplyInheritances();
    }
}
