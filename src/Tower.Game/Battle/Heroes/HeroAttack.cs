namespace Tower.Game.Battle.Heroes;

/// <summary>
/// The hero's side of the exchange, on plain numbers and his random source: the attack clock, the
/// blow (bonuses and the critical roll), life steal, the rolls that ride on an attack and the energy
/// of each second. <see cref="Hero"/> hands the blow to the enemy and shows what came of it.
/// </summary>
public static class HeroAttack
{
    /// <summary>The attack-speed bonus counts up to this many percent.</summary>
    public const int AttackSpeedCap = 70;

    /// <summary>The attack interval after the attack-speed bonus.</summary>
    public static float Interval(float baseInterval, int attackSpeedBonus) =>
        baseInterval + baseInterval * Math.Min(attackSpeedBonus, AttackSpeedCap) / -100f;

    /// <summary>Life as a share of the maximum; 0 when the maximum is 0 or less.</summary>
    public static float LifeRatio(int life, int maxLife) => maxLife <= 0 ? 0f : (float)life / maxLife;

    /// <summary>Life in whole percent of the maximum; 0 when the maximum is 0 or less.</summary>
    public static int LifePercent(int life, int maxLife) => maxLife <= 0 ? 0 : life * 100 / maxLife;

    /// <summary>Whole 5% steps of missing life; a maximum life of 0 or less counts as no life left.</summary>
    public static int MissingLifeSteps(int life, int maxLife) => (int)((1 - LifeRatio(life, maxLife)) * 100 / 5);

    /// <summary>The damage bonus in percent: the hero's own, plus so many points per 5% of missing life.</summary>
    public static int DamageBonus(int damageBonusPercent, int perMissingLife, int life, int maxLife) =>
        perMissingLife > 0 ? damageBonusPercent + perMissingLife * MissingLifeSteps(life, maxLife) : damageBonusPercent;

    /// <summary>An attack value raised by the attack bonus in percent.</summary>
    public static int Raised(int value, int bonusPercent) => value + value * bonusPercent / 100;

    /// <summary>
    /// The blow of an attack value: the attack bonus, the damage bonus (at least 1 point while there is
    /// any), then one draw in [1, 100) against the critical chance, which the low-life bonus raises
    /// while life is at 29% or less; a critical blow is scaled by the critical damage.
    /// </summary>
    public static HeroBlow Blow(int attack, in HeroBlowStats hero, int extraCriticalChance, int lowLifeCriticalBonus, Random random)
    {
        int a1 = Raised(attack, hero.AttackBonusPercent);
        int p = DamageBonus(hero.DamageBonusPercent, hero.DamageBonusPerMissingLife, hero.Life, hero.MaxLife);
        int c = p < 1 ? 0 : p * a1 <= 99 ? 1 : p * a1 / 100;
        int r = random.Next(1, 100);
        int k = extraCriticalChance + (int)hero.CriticalChance;
        if (lowLifeCriticalBonus >= 1 && LifePercent(hero.Life, hero.MaxLife) <= 29) k += lowLifeCriticalBonus;
        int a2 = a1 + c;
        if (r > k) return new HeroBlow(a2, HitKind.Normal);
        return new HeroBlow((int)Math.Round((double)(hero.CriticalDamage * a2 / 100f), MidpointRounding.ToEven), HitKind.Critical);
    }

    /// <summary>The life a blow that did <paramref name="damage"/> gives back: the larger of the
    /// caller's and the hero's life steal, at most 100 percent; null when neither steals.</summary>
    public static int? LifeStolen(int damage, int callerPercent, int lifeSteal)
    {
        if (callerPercent <= 0 && lifeSteal < 1) return null;
        return damage * Math.Min(Math.Max(callerPercent, lifeSteal), 100) / 100;
    }

    /// <summary>One draw in [1, 100) against a chance in percent: the skill refreshes, the extra strikes
    /// and the counterattack roll so.</summary>
    public static bool Rolls(Random random, int chancePercent) => random.Next(1, 100) <= chancePercent;

    /// <summary>The energy of one second: the hero's gain, raised by its bonus in percent when there is one.</summary>
    public static int EnergyPerTick(int perSecond, int bonusPercent) =>
        bonusPercent >= 1 ? perSecond + perSecond * bonusPercent / 100 : perSecond;
}
