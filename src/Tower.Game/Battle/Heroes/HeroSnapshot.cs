using Tower.Engine.Runtime;
using Tower.Game.Run.Talents;
using K = Tower.Game.Saving.StoreKeys;

namespace Tower.Game.Battle.Heroes;

/// <summary>The hero's run snapshot: its writer and its restore.</summary>
public sealed class HeroSnapshot : Component
{
    public override void Awake() => Services.Add(this);

    /// <summary>Writes the hero's snapshot, key by key: the hero as he is without his running statuses,
    /// which a restart does not bring back.</summary>
    public void Write(Hero hero)
    {
        var shares = hero.RunningStatusShares();
        K.BaseAttack.Value = hero.BaseAttack;
        K.BaseDefence.Value = hero.BaseDefence;
        K.BaseMaxLife.Value = hero.BaseMaxLife;
        K.AttackPerFifthFloor.Value = hero.AttackPerFifthFloor;
        K.DefencePerFifthFloor.Value = hero.DefencePerFifthFloor;
        K.MaxLifePerFifthFloor.Value = hero.MaxLifePerFifthFloor;
        K.MaxLife.Value = hero.MaxLife - shares.MaxLife;
        K.BaseBlockChance.Value = hero.BaseBlockChance;
        K.BaseCriticalChance.Value = hero.BaseCriticalChance;
        K.BaseCriticalDamage.Value = hero.BaseCriticalDamage;
        K.LifeRecoveryPercent.Value = hero.LifeRecoveryPercent - shares.LifeRecoveryPercent;
        K.BaseLifeRecoveryPercent.Value = hero.BaseLifeRecoveryPercent;
        K.Energy.Value = hero.Energy;
        K.MaxEnergy.Value = hero.MaxEnergy;
        K.BaseEnergyPerSecond.Value = hero.BaseEnergyPerSecond;
        K.BaseDodgeChance.Value = hero.BaseDodgeChance;
        K.ExtraGoldPerKill.Value = hero.ExtraGoldPerKill;
        K.ShopDiscountPercent.Value = hero.ShopDiscountPercent;
        K.AttackPerTenthFloor.Value = hero.AttackPerTenthFloor;
        K.DefencePerTenthFloor.Value = hero.DefencePerTenthFloor;
        K.MaxLifePerTenthFloor.Value = hero.MaxLifePerTenthFloor;
        K.RevivalsUsed.Value = hero.RevivalsUsed;
        K.RevivalsAllowed.Value = hero.RevivalsAllowed;
        K.RevivalGainPercent.Value = hero.RevivalGainPercent;
        K.DamageBonusPercent.Value = hero.DamageBonusPercent - shares.DamageBonusPercent;
        K.DamageReductionPercent.Value = hero.DamageReductionPercent - shares.DamageReductionPercent;
        K.CounterattackChance.Value = hero.CounterattackChance;
        K.Life.Value = Math.Min(hero.Life, hero.MaxLife - shares.MaxLife);
        K.FollowUpStrikes.Write(shares.Without(hero.FollowUpStrikes));
        K.PotionCapacity.Value = hero.PotionCapacity;
        K.PotionHealPercent.Value = hero.PotionHealPercent;
        K.PotionRefillTime.Value = hero.PotionRefillTime;
        K.MaxLifePerPotion.Value = hero.MaxLifePerPotion;
        K.DamageBonusPerMissingLife.Value = hero.DamageBonusPerMissingLife;
        K.ItemDropLuck.Value = hero.ItemDropLuck;
        K.AttackSpeedBonus.Value = hero.AttackSpeedBonus - shares.AttackSpeedBonus;
        K.FloorShieldPercent.Value = hero.FloorShieldPercent;
        K.ShieldReductionPercent.Value = hero.ShieldReductionPercent;
        K.DamageToShieldPercent.Value = hero.DamageToShieldPercent;
    }

    /// <summary>Restores a resumed run's hero from the snapshot, then rebuilds the run's skills and
    /// what its passives and inheritances give beyond the snapshot (<see cref="SkillLearning.Relearn"/>).</summary>
    public void Restore(Hero hero, SkillLearning? skillLearning)
    {
        var rules = skillLearning ?? throw new InvalidOperationException("the hero has no talent rules");
        rules.Bind(hero);
        hero.DamageToShieldPercent = K.DamageToShieldPercent.Value;
        hero.ShieldReductionPercent = K.ShieldReductionPercent.Value;
        hero.FloorShieldPercent = K.FloorShieldPercent.Value;
        hero.AttackSpeedBonus = K.AttackSpeedBonus.Value;
        hero.ItemDropLuck = K.ItemDropLuck.Value;
        hero.DamageBonusPerMissingLife = K.DamageBonusPerMissingLife.Value;
        hero.MaxLifePerPotion = K.MaxLifePerPotion.Value;
        hero.PotionHealPercent = K.PotionHealPercent.Value;
        hero.PotionRefillTime = K.PotionRefillTime.Value;
        hero.PotionCapacity = K.PotionCapacity.Value;
        hero.FollowUpStrikes = K.FollowUpStrikes.Read();
        hero.SkillRefreshChances = K.SkillRefreshChances.Read();

        hero.BaseAttack = hero.Attack = K.BaseAttack.Value;
        hero.BaseDefence = hero.Defence = K.BaseDefence.Value;

        // a snapshot whose maximum life looks lost falls back to the full snapshot's value
        int maxLife = K.BaseMaxLife.Value;
        if (maxLife < 50)
        {
            maxLife = K.MaxLife.Value;
            K.BaseMaxLife.Value = maxLife;
        }
        hero.BaseMaxLife = hero.MaxLife = maxLife;

        hero.AttackPerFifthFloor = K.AttackPerFifthFloor.Value;
        hero.DefencePerFifthFloor = K.DefencePerFifthFloor.Value;
        hero.MaxLifePerFifthFloor = K.MaxLifePerFifthFloor.Value;
        hero.BaseBlockChance = hero.BlockChance = K.BaseBlockChance.Value;
        hero.BaseCriticalChance = hero.CriticalChance = K.BaseCriticalChance.Value;
        // a resumed hero keeps the base critical damage of 150 that a new run starts with
        hero.BaseCriticalDamage = K.BaseCriticalDamage.Value;
        hero.CriticalDamage = 150 + hero.BaseCriticalDamage;
        hero.LifeRecoveryPercent = K.LifeRecoveryPercent.Value;
        hero.BaseLifeRecoveryPercent = K.BaseLifeRecoveryPercent.Value;
        hero.Energy = K.Energy.Value;
        hero.MaxEnergy = K.MaxEnergy.Value;
        hero.BaseEnergyPerSecond = hero.EnergyPerSecond = K.BaseEnergyPerSecond.Value;
        hero.BaseDodgeChance = hero.DodgeChance = K.BaseDodgeChance.Value;
        hero.ExtraGoldPerKill = K.ExtraGoldPerKill.Value;
        hero.ShopDiscountPercent = K.ShopDiscountPercent.Value;
        hero.AttackPerTenthFloor = K.AttackPerTenthFloor.Value;
        hero.DefencePerTenthFloor = K.DefencePerTenthFloor.Value;
        hero.MaxLifePerTenthFloor = K.MaxLifePerTenthFloor.Value;
        hero.RevivalsUsed = K.RevivalsUsed.Value;
        hero.RevivalsAllowed = K.RevivalsAllowed.Value;
        hero.RevivalGainPercent = K.RevivalGainPercent.Value;
        hero.DamageBonusPercent = K.DamageBonusPercent.Value;
        hero.DamageReductionPercent = K.DamageReductionPercent.Value;
        hero.CounterattackChance = K.CounterattackChance.Value;
        hero.Life = Math.Min(hero.MaxLife, K.Life.Value);
        rules.Relearn();
    }
}
