namespace Tower.Game.Run.Floors;

/// <summary>
/// The next enemy's numbers from its table row and the floor, on plain numbers: the growth of a tenth
/// of the table value a floor, the strength factor of a boss, the boss's life and attack multipliers
/// and the stage bonus in percent of the table value. <see cref="FloorController"/> picks the row (the
/// draws are its own) and puts the numbers on the enemy.
/// </summary>
public static class EnemyScaling
{
    /// <summary>A tenth of the table value per floor: round(X × n / 10), computed in floats.</summary>
    public static int Grow(double tableValue, int n) => (int)Math.Round((double)((float)tableValue * n / 10f), MidpointRounding.ToEven);

    /// <summary>A boss fight of a floor event or the hero scene, and every hundredth floor, is a boss.</summary>
    public static bool IsBoss(FightKind kind, int n) => kind == FightKind.Boss || n % 100 == 0;

    /// <summary>The strength factor: 1 for an ordinary enemy, floor / 300 + 2 for a boss.</summary>
    public static int StrengthFactor(bool isBoss, int n) => isBoss ? n / 300 + 2 : 1;

    /// <summary>
    /// A boss's life and attack multipliers: 1 and 1 in a boss fight; on the stage's last floor 2 and 1
    /// for the stage boss, else 4 and 2; 3 and 1 for an endless climb's boss of every 500th floor; 7 and
    /// 2 for the boss of every hundredth floor.
    /// </summary>
    public static (int Life, int Attack) BossMultipliers(FightKind kind, int n, int lastFloor, bool stageBoss)
    {
        if (kind == FightKind.Boss) return (1, 1);
        if (n == lastFloor && stageBoss) return (2, 1);
        if (n == lastFloor) return (4, 2);
        if (lastFloor == FloorRewards.EndlessLastFloor && n % 500 == 0) return (3, 1);
        return (7, 2);
    }

    /// <summary>The attack of a table value with its growth: an ordinary enemy's times the strength
    /// factor, a boss's times half of it (whole) and its multiplier; both with the stage bonus.</summary>
    public static float Attack(int value, int growth, int strength, int stageBonus, bool isBoss, int attackMultiplier) =>
        isBoss
            ? attackMultiplier * (float)((double)(growth + value) * (strength / 2) + stageBonus * value / 100)
            : (float)(growth + value) * strength + (float)(stageBonus * value / 100);

    /// <summary>The defence of a table value with its growth, times the strength factor, with the stage bonus.</summary>
    public static float Defence(int value, int growth, int strength, int stageBonus) =>
        (float)(growth + value) * strength + (float)(stageBonus * value / 100);

    /// <summary>The life of a table value with its growth, times the strength factor, with the stage bonus, times the life multiplier.</summary>
    public static float Life(int value, int growth, int strength, int stageBonus, int lifeMultiplier) =>
        lifeMultiplier * (float)((double)(growth + value) * strength + stageBonus * value / 100);
}
