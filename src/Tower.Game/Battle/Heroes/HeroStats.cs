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


    /// <summary>What the running statuses add to the stored fields now; none on a bare record.</summary>
    public virtual StatusShares RunningStatusShares() => new();

    /// <summary>
    /// The one routine for lasting stat changes: status 1 adds <paramref name="amount"/>, any other
    /// value takes it away; the live field and its stored field both move and the stored one is
    /// written under its key. Codes outside 1 to 18 do nothing.
    /// </summary>
    public void ChangeStat(int code, int amount, int direction)
    {
        int n = direction == 1 ? amount : -amount;
        float f = n;
        switch (code)
        {
            case 1: Attack += n; BaseAttack += n; StoreKeys.BaseAttack.Value = BaseAttack; break;
            case 2: Defence += n; BaseDefence += n; StoreKeys.BaseDefence.Value = BaseDefence; break;
            case 3:
                MaxLife += n;
                BaseMaxLife += n;
                if (Life > MaxLife) Life = MaxLife;
                StoreKeys.BaseMaxLife.Value = BaseMaxLife;
                break;
            case 4: BlockChance += f; BaseBlockChance += f; StoreKeys.BaseBlockChance.Value = BaseBlockChance; break;
            case 5: CriticalChance += f; BaseCriticalChance += f; StoreKeys.BaseCriticalChance.Value = BaseCriticalChance; break;
            case 6: CriticalDamage += f; BaseCriticalDamage += f; StoreKeys.BaseCriticalDamage.Value = BaseCriticalDamage; break;
            case 7: DodgeChance += f; BaseDodgeChance += f; StoreKeys.BaseDodgeChance.Value = BaseDodgeChance; break;
            case 8: ItemDropLuck += n; StoreKeys.ItemDropLuck.Value = ItemDropLuck; break;
            // the stored field keeps the hero without what his running statuses add for the moment
            case 9: DamageReductionPercent += n; StoreKeys.DamageReductionPercent.Value = DamageReductionPercent - RunningStatusShares().DamageReductionPercent; break;
            case 10: DamageBonusPercent += n; StoreKeys.DamageBonusPercent.Value = DamageBonusPercent - RunningStatusShares().DamageBonusPercent; break;
            case 11: AttackSpeedBonus += n; StoreKeys.AttackSpeedBonus.Value = AttackSpeedBonus - RunningStatusShares().AttackSpeedBonus; break;
            case 12: AttackPerFifthFloor += n; StoreKeys.AttackPerFifthFloor.Value = AttackPerFifthFloor; break;
            case 13: DefencePerFifthFloor += n; StoreKeys.DefencePerFifthFloor.Value = DefencePerFifthFloor; break;
            case 14: MaxLifePerFifthFloor += n; StoreKeys.MaxLifePerFifthFloor.Value = MaxLifePerFifthFloor; break;
            case 15: AttackPerTenthFloor += n; StoreKeys.AttackPerTenthFloor.Value = AttackPerTenthFloor; break;
            case 16: DefencePerTenthFloor += n; StoreKeys.DefencePerTenthFloor.Value = DefencePerTenthFloor; break;
            case 17: MaxLifePerTenthFloor += n; StoreKeys.MaxLifePerTenthFloor.Value = MaxLifePerTenthFloor; break;
            case 18: SlashEnergy += n; break;
        }
    }
}
