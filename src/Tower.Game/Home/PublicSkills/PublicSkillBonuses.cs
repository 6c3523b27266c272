using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Heroes;
using Tower.Game.Content;
using Tower.Game.Saving;

namespace Tower.Game.Home.PublicSkills;

/// <summary>The home public skills' bonuses, applied to the hero at the start of a new run.</summary>
public static class PublicSkillBonuses
{
    /// <summary>
    /// For every public skill the player owns (<paramref name="levels"/>: id -> level), in order,
    /// applies its amount per level from the PublicSkill table times the level. Ids the table does not
    /// know are skipped.
    /// </summary>
    public static void ApplyToNewHero(JsonObject levels, PublicSkillData table, Hero hero)
    {
        foreach (var (name, levelNode) in levels.ToList())
        {
            if (!int.TryParse(name, out int id)) continue;
            if (Amount(table, name, levelNode) is { } num) Apply(id, num, hero);
        }
    }

    /// <summary>Public skills whose bonus the run snapshot does not keep: a resumed run gives them again.</summary>
    static readonly HashSet<int> NotInSnapshot = [17, 18, 20];

    /// <summary>
    /// A resumed run's hero gets back the public skills whose bonus the snapshot leaves out: the
    /// mercenaries' gold given back (17), the mercenaries taken along (18) and the potions' refill
    /// speed (20).
    /// </summary>
    public static void ApplyToResumedHero(JsonObject levels, PublicSkillData table, Hero hero)
    {
        foreach (var (name, levelNode) in levels.ToList())
        {
            if (!int.TryParse(name, out int id) || !NotInSnapshot.Contains(id)) continue;
            if (Amount(table, name, levelNode) is { } num) Apply(id, num, hero);
        }
    }

    /// <summary>The skill's amount per level from the table times the level; null when the table does not know it.</summary>
    static int? Amount(PublicSkillData table, string name, JsonNode? levelNode) =>
        table.Skill(name) is { } entry ? entry.AmountPerLevel * Json.Int(levelNode) : null;

    static void Apply(int id, int num, Hero role)
    {
        switch (id)
        {
            case 1: role.ChangeStat(HeroStat.Attack, num, StatChange.Add); break;
            case 2: role.ChangeStat(HeroStat.Defence, num, StatChange.Add); break;
            case 3: role.ChangeStat(HeroStat.MaxLife, num, StatChange.Add); role.Life = role.MaxLife; break;
            case 4: role.LifeRecoveryPercent += num; break;
            case 5:
                StoreKeys.TalentLevel.Value += num;
                role.ChangeStat(HeroStat.Attack, 2 * num, StatChange.Add);
                role.ChangeStat(HeroStat.Defence, 2 * num, StatChange.Add);
                role.ChangeStat(HeroStat.MaxLife, 10 * num, StatChange.Add);
                role.Life = role.MaxLife;
                break;
            case 6: role.MaxEnergy += num; role.Energy = role.MaxEnergy; break;
            case 7: role.DamageBonusPercent += num; break;
            case 8: role.DamageReductionPercent += num; break;
            case 9: role.PotionCapacity += num; break;
            case 10: role.ChangeStat(HeroStat.DodgeChance, num, StatChange.Add); break;
            case 11: role.ExtraGoldPerKill += num; break;
            case 12: role.ChangeStat(HeroStat.CriticalChance, num, StatChange.Add); break;
            case 13: role.ShopDiscountPercent += num; break;
            case 14: role.ChangeStat(HeroStat.ItemDropLuck, num, StatChange.Add); break;
            case 15: role.ChangeStat(HeroStat.BlockChance, num, StatChange.Add); break;
            case 16: role.MaxLifePerPotion += num; break;
            case 17: role.MercenaryUpkeepRefundPercent += num; break;
            case 18: role.MercenarySlots += num; break;
            case 19: role.PotionHealPercent += num; break;
            case 20: role.PotionRefillSpeedPercent += num; break;
            case 21: role.AttackPerTenthFloor += num; break;
            case 22: role.DefencePerTenthFloor += num; break;
            case 23: role.MaxLifePerTenthFloor += num; break;
            case 25: role.DamageBonusPerMissingLife += num; break;
            case 26: StoreKeys.BossDamageBonus.Value = num; break;
            case 28: role.FloorShieldPercent += num; break;
            case 29: StoreKeys.TenthFloorDiamondBonus.Value = num; break;
            case 30: role.ChangeStat(HeroStat.CriticalDamage, num, StatChange.Add); break;
            case 31: role.ExtraWornSlots += num; break;
            case 32: role.RevivalsAllowed += num; break;
            case 33: StoreKeys.LowLifeCriticalBonus.Value = num; break;
            case 34: role.RevivalGainPercent += num; break;
            // 24, 27 and unknown ids: nothing
        }
    }
}
