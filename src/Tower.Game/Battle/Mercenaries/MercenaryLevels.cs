namespace Tower.Game.Battle.Mercenaries;

/// <summary>The training a hired mercenary needs at each level, and what a kill teaches it.</summary>
public static class MercenaryLevels
{
    /// <summary>The training points a hired mercenary needs to leave level <paramref name="level"/>
    /// (as stored, "1" to "5"; any other level needs what level 1 does).</summary>
    public static int PointsToLeave(string level) => level switch
    {
        "2" => 120,
        "3" => 300,
        "4" => 500,
        _ => 50,
    };

    /// <summary>The highest level of a hired mercenary.</summary>
    public const int MaxLevel = 5;

    /// <summary>A kill trains only on every tenth floor, only a hired unit, and only below the highest level.</summary>
    public static bool Trains(int floor, int level, MercenaryKind kind) => floor % 10 == 0 && level != MaxLevel && kind == MercenaryKind.Hired;

    /// <summary>One point of training at <paramref name="level"/>: at the level's threshold the unit goes
    /// one level up and counts again from 0.</summary>
    public static (int Points, bool LevelUp) Train(int points, int level)
    {
        int e = points + 1;
        return e >= PointsToLeave(level.ToString()) ? (0, true) : (e, false);
    }
}
