namespace Tower.Game.Battle.Mercenaries;

/// <summary>
/// A mercenary's numbers, blows and the hits it takes, on plain numbers and its random source: its
/// share of the hero's numbers, its damage bonus, the weakening of stacked copies, and defence with the
/// block and dodge rolls.
/// <see cref="Mercenary"/> hands the blows to the enemy and shows the hits.
/// </summary>
public static class MercenaryCombat
{
    /// <summary>
    /// A share of one of the hero's numbers: <paramref name="value"/> × (<paramref name="percent"/>
    /// + k) ÷ 100, truncated, computed wide enough that a late climb's numbers never wrap around.
    /// </summary>
    public static int Share(int value, int percent, int extraPoints) =>
        (int)Math.Clamp((long)value * (percent + extraPoints) / 100, int.MinValue, int.MaxValue);

    /// <summary>The level's extra percentage points: 5 a level above the first, plus the caller's extra.</summary>
    public static int LevelPoints(int level, int extraPoints) => extraPoints + 5 * level - 5;

    /// <summary>x × p ÷ 100, truncated, without overflowing on large numbers.</summary>
    public static int Percent(int x, int p) => (int)Math.Clamp((long)x * p / 100, int.MinValue, int.MaxValue);

    /// <summary>The blow of a single unit: its attack raised by its damage bonus, when it has one.</summary>
    public static int SingleBlow(int attack, int damageBonusPercent) =>
        damageBonusPercent > 0 ? attack + Percent(attack, damageBonusPercent) : attack;

    /// <summary>How much weaker each copy of a stack strikes, in percent: 5 a copy, plus 25.</summary>
    public static int CopyWeakening(int copies) => 5 * copies + 25;

    /// <summary>
    /// One copy's blow of a stack: the running attack first grows by the damage bonus (so the bonus
    /// compounds from copy to copy), and the blow is that attack less the stack's weakening.
    /// </summary>
    public static (int Attack, int Blow) CopyBlow(int attack, int damageBonusPercent, int weakening)
    {
        if (damageBonusPercent >= 1) attack += Percent(attack, damageBonusPercent);
        return (attack, attack - Percent(attack, weakening));
    }

    /// <summary>
    /// An enemy's hit on a unit: defence and damage reduction, then a draw in [1, 100) for the block and
    /// another for the dodge, both always drawn; a holy shield (1) takes it all. The floating number's
    /// place is drawn after these by the unit.
    /// </summary>
    public static (float Damage, bool Dodged) Meet(float attack, float defence, int reductionPercent,
        int blockChance, int dodgeChance, int holyShield, Random random)
    {
        float d = DefenceFormula.DamageAfterDefence(defence, attack, reductionPercent);
        int blockRoll = random.Next(1, 100);
        int dodgeRoll = random.Next(1, 100);
        bool dodged = dodgeChance >= dodgeRoll;
        if (dodged || blockChance >= blockRoll || holyShield == 1) d = 0;
        return (d, dodged);
    }
}
