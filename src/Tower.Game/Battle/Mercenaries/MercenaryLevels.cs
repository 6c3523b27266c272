namespace Tower.Game.Battle.Mercenaries;

/// <summary>The training a hired mercenary needs at each level.</summary>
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
}
