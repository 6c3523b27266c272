using System.Text.Json.Nodes;
using Tower.Engine.Runtime;
using Tower.Game.Battle.Statuses;
using Tower.Game.Saving;

namespace Tower.Game.Battle.Heroes;

/// <summary>
/// The hero's numbers: the live values the battle uses and the "foundation" values the run
/// snapshot keeps. Percent values are whole percent points.
/// </summary>
public class HeroStats : Component
{
    public int Attack = 20;
    public int Defence = 10;
    public int Life = 100;
    public int BaseAttack = 0;
    public int BaseDefence = 0;
    public int BaseMaxLife = 0;
    public int BaseEnergyPerSecond = 0;
    public float BaseBlockChance = 0f;
    public float BaseCriticalChance = 0f;
    public float BaseCriticalDamage = 0f;
    public float BaseDodgeChance = 0f;
    public int AttackPerFifthFloor = 0;
    public int DefencePerFifthFloor = 0;
    public int MaxLifePerFifthFloor = 0;
    public int MaxLifePerKill = 0;
    public int MaxLife = 100;
    public float BlockChance = 0f;
    public float CriticalChance = 0f;
    public float CriticalDamage = 150f;
    public int LifeRecoveryPercent = 0;
    public int BaseLifeRecoveryPercent = 0;
    public int Energy = 100;
    public int MaxEnergy = 100;
    public int EnergyPerSecond = 0;
    public int EnergyPerSecondBonusPercent = 0;
    public JsonObject FollowUpStrikes = new();
    public int SlashHealPercent = 0;
    public int SlashEnergy = 0;
    public int SlashStunSeconds = 0;
    public JsonObject PassiveMarkers = new();
    public float DodgeChance = 0f;
    public int ExtraGoldPerKill = 0;
    public int ShopDiscountPercent = 0;
    public int AttackPerTenthFloor = 0;
    public int DefencePerTenthFloor = 0;
    public int MaxLifePerTenthFloor = 0;
    public int Invulnerable = 0;
    public int DoubleCast = 0;
    public int ItemDropLuck = 0;
    public int RevivalsUsed = 0;
    public int RevivalsAllowed = 0;
    public int RevivalGainPercent = 0;
    public int DamageBonusPercent = 0;
    public int DamageReductionPercent = 0;
    public int CounterattackChance = 0;
    public int CounterDamagePercent = 0;
    public JsonObject SkillRefreshChances = new();
    public int FloorEventChance = 0;
    public int AttackSpeedBonus = 0;
    public JsonObject CooldownCuts = new();
    public int PotionCapacity = 3;
    public int PotionHealPercent = 20;
    public int PotionRefillTime = 50;
    /// <summary>How much faster the potions refill, in percent (public skill 20, 药剂研究).</summary>
    public int PotionRefillSpeedPercent = 0;
    public int MaxLifePerPotion = 0;
    public int AttackPerPotion = 0;
    public int DefencePerPotion = 0;
    public int DamageBonusPerMissingLife = 0;
    public int LifeSteal = 0;
    public int Shield = 0;
    public int FloorShieldPercent = 0;
    public int ShieldReductionPercent = 0;
    public int DamageToShieldPercent = 0;
    public int SkillShieldBonusPercent = 0;
    public int SkillHealBonusPercent = 0;
    public int AttackBonusPercent = 0;
    public int DefenceBonusPercent = 0;
    public int MercenarySlots = 2;
    public int MercenaryUpkeepPercent = 0;
    public int MercenaryUpkeepRefundPercent = 0;
    public int HitCapPercent = 0;


    /// <summary>What the running statuses add to the stored fields now; none on a bare record.</summary>
    public virtual StatusShares RunningStatusShares() => new();

    /// <summary>
    /// The one routine for lasting stat changes: <see cref="StatChange.Add"/> adds <paramref name="amount"/>,
    /// any other change takes it away; the live field and its stored field both move and the stored one is
    /// written under its key. A number that is no <see cref="HeroStat"/> does nothing.
    /// </summary>
    public void ChangeStat(HeroStat stat, int amount, StatChange change)
    {
        int n = change == StatChange.Add ? amount : -amount;
        float f = n;
        switch (stat)
        {
            case HeroStat.Attack: Attack += n; BaseAttack += n; StoreKeys.BaseAttack.Value = BaseAttack; break;
            case HeroStat.Defence: Defence += n; BaseDefence += n; StoreKeys.BaseDefence.Value = BaseDefence; break;
            case HeroStat.MaxLife:
                MaxLife += n;
                BaseMaxLife += n;
                if (Life > MaxLife) Life = MaxLife;
                StoreKeys.BaseMaxLife.Value = BaseMaxLife;
                break;
            case HeroStat.BlockChance: BlockChance += f; BaseBlockChance += f; StoreKeys.BaseBlockChance.Value = BaseBlockChance; break;
            case HeroStat.CriticalChance: CriticalChance += f; BaseCriticalChance += f; StoreKeys.BaseCriticalChance.Value = BaseCriticalChance; break;
            case HeroStat.CriticalDamage: CriticalDamage += f; BaseCriticalDamage += f; StoreKeys.BaseCriticalDamage.Value = BaseCriticalDamage; break;
            case HeroStat.DodgeChance: DodgeChance += f; BaseDodgeChance += f; StoreKeys.BaseDodgeChance.Value = BaseDodgeChance; break;
            case HeroStat.ItemDropLuck: ItemDropLuck += n; StoreKeys.ItemDropLuck.Value = ItemDropLuck; break;
            // the stored field keeps the hero without what his running statuses add for the moment
            case HeroStat.DamageReductionPercent: DamageReductionPercent += n; StoreKeys.DamageReductionPercent.Value = DamageReductionPercent - RunningStatusShares().DamageReductionPercent; break;
            case HeroStat.DamageBonusPercent: DamageBonusPercent += n; StoreKeys.DamageBonusPercent.Value = DamageBonusPercent - RunningStatusShares().DamageBonusPercent; break;
            case HeroStat.AttackSpeedBonus: AttackSpeedBonus += n; StoreKeys.AttackSpeedBonus.Value = AttackSpeedBonus - RunningStatusShares().AttackSpeedBonus; break;
            case HeroStat.AttackPerFifthFloor: AttackPerFifthFloor += n; StoreKeys.AttackPerFifthFloor.Value = AttackPerFifthFloor; break;
            case HeroStat.DefencePerFifthFloor: DefencePerFifthFloor += n; StoreKeys.DefencePerFifthFloor.Value = DefencePerFifthFloor; break;
            case HeroStat.MaxLifePerFifthFloor: MaxLifePerFifthFloor += n; StoreKeys.MaxLifePerFifthFloor.Value = MaxLifePerFifthFloor; break;
            case HeroStat.AttackPerTenthFloor: AttackPerTenthFloor += n; StoreKeys.AttackPerTenthFloor.Value = AttackPerTenthFloor; break;
            case HeroStat.DefencePerTenthFloor: DefencePerTenthFloor += n; StoreKeys.DefencePerTenthFloor.Value = DefencePerTenthFloor; break;
            case HeroStat.MaxLifePerTenthFloor: MaxLifePerTenthFloor += n; StoreKeys.MaxLifePerTenthFloor.Value = MaxLifePerTenthFloor; break;
            case HeroStat.SlashEnergy: SlashEnergy += n; break;
        }
    }
}
