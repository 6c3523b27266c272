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

    public int AttackAccessor { get => Attack; set => Attack = value; }
    public int DefenceAccessor { get => Defence; set => Defence = value; }
    public int LifeAccessor { get => Life; set => Life = value; }
    public int BaseEnergyPerSecondAccessor { get => BaseEnergyPerSecond; set => BaseEnergyPerSecond = value; }
    public float BaseBlockChanceAccessor { get => BaseBlockChance; set => BaseBlockChance = value; }
    public float BaseCriticalChanceAccessor { get => BaseCriticalChance; set => BaseCriticalChance = value; }
    public float BaseCriticalDamageAccessor { get => BaseCriticalDamage; set => BaseCriticalDamage = value; }
    public float BaseDodgeChanceAccessor { get => BaseDodgeChance; set => BaseDodgeChance = value; }
    public int MaxLifePerKillAccessor { get => MaxLifePerKill; set => MaxLifePerKill = value; }
    public int MaxLifeAccessor { get => MaxLife; set => MaxLife = value; }
    public float BlockChanceAccessor { get => BlockChance; set => BlockChance = value; }
    public float CriticalChanceAccessor { get => CriticalChance; set => CriticalChance = value; }
    public float CriticalDamageAccessor { get => CriticalDamage; set => CriticalDamage = value; }
    public int LifeRecoveryPercentAccessor { get => LifeRecoveryPercent; set => LifeRecoveryPercent = value; }
    public int BaseLifeRecoveryPercentAccessor { get => BaseLifeRecoveryPercent; set => BaseLifeRecoveryPercent = value; }
    public int EnergyAccessor { get => Energy; set => Energy = value; }
    public int MaxEnergyAccessor { get => MaxEnergy; set => MaxEnergy = value; }
    public int EnergyPerSecondAccessor { get => EnergyPerSecond; set => EnergyPerSecond = value; }
    public int EnergyPerSecondBonusPercentAccessor { get => EnergyPerSecondBonusPercent; set => EnergyPerSecondBonusPercent = value; }
    public JsonObject FollowUpStrikesAccessor { get => FollowUpStrikes; set => FollowUpStrikes = value; }
    public int SlashHealPercentAccessor { get => SlashHealPercent; set => SlashHealPercent = value; }
    public int SlashEnergyAccessor { get => SlashEnergy; set => SlashEnergy = value; }
    public int SlashStunSecondsAccessor { get => SlashStunSeconds; set => SlashStunSeconds = value; }
    public JsonObject PassiveMarkersAccessor { get => PassiveMarkers; set => PassiveMarkers = value; }
    public float DodgeChanceAccessor { get => DodgeChance; set => DodgeChance = value; }
    public int ExtraGoldPerKillAccessor { get => ExtraGoldPerKill; set => ExtraGoldPerKill = value; }
    public int ShopDiscountPercentAccessor { get => ShopDiscountPercent; set => ShopDiscountPercent = value; }
    public int AttackPerTenthFloorAccessor { get => AttackPerTenthFloor; set => AttackPerTenthFloor = value; }
    public int DefencePerTenthFloorAccessor { get => DefencePerTenthFloor; set => DefencePerTenthFloor = value; }
    public int MaxLifePerTenthFloorAccessor { get => MaxLifePerTenthFloor; set => MaxLifePerTenthFloor = value; }
    public int DoubleCastAccessor { get => DoubleCast; set => DoubleCast = value; }
    public int ItemDropLuckAccessor { get => ItemDropLuck; set => ItemDropLuck = value; }
    public int RevivalsUsedAccessor { get => RevivalsUsed; set => RevivalsUsed = value; }
    public int RevivalsAllowedAccessor { get => RevivalsAllowed; set => RevivalsAllowed = value; }
    public int RevivalGainPercentAccessor { get => RevivalGainPercent; set => RevivalGainPercent = value; }
    public int DamageBonusPercentAccessor { get => DamageBonusPercent; set => DamageBonusPercent = value; }
    public int DamageReductionPercentAccessor { get => DamageReductionPercent; set => DamageReductionPercent = value; }
    public int CounterattackChanceAccessor { get => CounterattackChance; set => CounterattackChance = value; }
    public int CounterDamagePercentAccessor { get => CounterDamagePercent; set => CounterDamagePercent = value; }
    public JsonObject SkillRefreshChancesAccessor { get => SkillRefreshChances; set => SkillRefreshChances = value; }
    public int FloorEventChanceAccessor { get => FloorEventChance; set => FloorEventChance = value; }
    public int AttackSpeedBonusAccessor { get => AttackSpeedBonus; set => AttackSpeedBonus = value; }
    public JsonObject CooldownCutsAccessor { get => CooldownCuts; set => CooldownCuts = value; }
    public int PotionCapacityAccessor { get => PotionCapacity; set => PotionCapacity = value; }
    public int PotionHealPercentAccessor { get => PotionHealPercent; set => PotionHealPercent = value; }
    public int PotionRefillTimeAccessor { get => PotionRefillTime; set => PotionRefillTime = value; }
    public int MaxLifePerPotionAccessor { get => MaxLifePerPotion; set => MaxLifePerPotion = value; }
    public int AttackPerPotionAccessor { get => AttackPerPotion; set => AttackPerPotion = value; }
    public int DefencePerPotionAccessor { get => DefencePerPotion; set => DefencePerPotion = value; }
    public int DamageBonusPerMissingLifeAccessor { get => DamageBonusPerMissingLife; set => DamageBonusPerMissingLife = value; }
    public int LifeStealAccessor { get => LifeSteal; set => LifeSteal = value; }
    public int ShieldAccessor { get => Shield; set => Shield = value; }
    public int FloorShieldPercentAccessor { get => FloorShieldPercent; set => FloorShieldPercent = value; }
    public int ShieldReductionPercentAccessor { get => ShieldReductionPercent; set => ShieldReductionPercent = value; }
    public int DamageToShieldPercentAccessor { get => DamageToShieldPercent; set => DamageToShieldPercent = value; }
    public int SkillShieldBonusPercentAccessor { get => SkillShieldBonusPercent; set => SkillShieldBonusPercent = value; }
    public int SkillHealBonusPercentAccessor { get => SkillHealBonusPercent; set => SkillHealBonusPercent = value; }
    public int AttackBonusPercentAccessor { get => AttackBonusPercent; set => AttackBonusPercent = value; }
    public int DefenceBonusPercentAccessor { get => DefenceBonusPercent; set => DefenceBonusPercent = value; }
    public int MercenarySlotsAccessor { get => MercenarySlots; set => MercenarySlots = value; }
    public int MercenaryUpkeepPercentAccessor { get => MercenaryUpkeepPercent; set => MercenaryUpkeepPercent = value; }
    public int MercenaryUpkeepRefundPercentAccessor { get => MercenaryUpkeepRefundPercent; set => MercenaryUpkeepRefundPercent = value; }
    public int HitCapPercentAccessor { get => HitCapPercent; set => HitCapPercent = value; }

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
