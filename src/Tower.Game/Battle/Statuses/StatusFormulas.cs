namespace Tower.Game.Battle.Statuses;

/// <summary>
/// The numbers of the hero-skill statuses, on plain values: what a raise adds to the hero, what an
/// armour break leaves of the enemy's defence, and what a weakening takes away.
/// <see cref="TimedStatus"/> puts them on the units and takes them off again.
/// </summary>
public static class StatusFormulas
{
    /// <summary>v percent of a base, at least 1: x / 100 when x = v × base is above 99, else 1.</summary>
    public static int AtLeastOnePercent(int x) => x > 99 ? x / 100 : 1;

    /// <summary>What a raise of v percent adds to the hero's attack or defence: at least 1 point.</summary>
    public static int Raise(int percent, int baseValue) => AtLeastOnePercent(percent * baseValue);

    /// <summary>What a raise of v percent adds to the hero's maximum life: v percent, truncated (maybe 0).</summary>
    public static int LifeRaise(int percent, int baseMaxLife) => percent * baseMaxLife / 100;

    /// <summary>The enemy's defence after an armour break of so many percent (whole points, truncated); never below 0.</summary>
    public static float BrokenDefence(float defence, int breakPercent)
    {
        float reduce = (int)(defence * breakPercent / 100f);
        return defence < reduce ? 0 : defence - reduce;
    }

    /// <summary>What a weakening of v percent takes from the enemy's attack and defence (their whole
    /// points, v percent, truncated); the status gives the same back when it ends.</summary>
    public static (int Attack, int Defence) Weakening(float attack, float defence, int percent) =>
        ((int)attack * percent / 100, (int)defence * percent / 100);
}
