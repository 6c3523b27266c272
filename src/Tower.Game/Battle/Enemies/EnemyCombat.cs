namespace Tower.Game.Battle.Enemies;

/// <summary>
/// The enemy's side of the exchange on plain numbers: its clock under a slow, and what a blow does to
/// it (the boss damage bonus, then its defence). It draws nothing; <see cref="Enemy"/> applies the
/// blow, shows it and hands a kill to the floor change.
/// </summary>
public static class EnemyCombat
{
    /// <summary>A slow counts up to 95 percent: the clock never stops for it.</summary>
    public static int SlowCap(int slowPercent) => slowPercent >= 96 ? 95 : slowPercent;

    /// <summary>The time a frame adds to the enemy's attack clock under a slow (already capped).</summary>
    public static float Tick(float t, int slowPercent) => slowPercent > 0 ? t + t * slowPercent / -100f : t;

    /// <summary>
    /// What a blow of <paramref name="damage"/> takes from the enemy: a boss takes the boss damage bonus
    /// in percent on top, and a blow through defence (1) meets its defence; any other blow is true damage.
    /// </summary>
    public static float DamageTaken(float damage, EnemyKind kind, float defence, int throughDefence, int bossBonusPercent)
    {
        if (bossBonusPercent > 0 && kind != EnemyKind.Ordinary) damage = bossBonusPercent * damage / 100 + damage;
        if (throughDefence == 1) damage = DefenceFormula.DamageAfterDefence(defence, damage, 0);
        return damage;
    }
}
