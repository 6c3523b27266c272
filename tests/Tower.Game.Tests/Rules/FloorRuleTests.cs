using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Run.Floors;

namespace Tower.Game.Tests.Rules;

/// <summary>What a floor gives and whom it sets up, worked out by hand, with no screen: the enemy's
/// numbers, its gold, the diamonds of a tenth floor, the floor event's chance, the floor bonuses and
/// the talent step.</summary>
public class FloorRuleTests
{
    const int Endless = FloorRewards.EndlessLastFloor;

    [Theory]
    [InlineData(false, 150, 1, 0)]
    [InlineData(false, 150, 3, 90)]
    [InlineData(true, 299, 0, 0)]
    [InlineData(true, 600, 0, 90)]
    public void The_stage_bonus_is_45_a_stage_or_45_every_300_endless_floors(bool endless, int n, int stage, int bonus) =>
        Assert.Equal(bonus, FloorRewards.StageBonus(endless, n, stage));

    [Theory]
    [InlineData(FightKind.Boss, 100, 300, false, 1, 1)]
    [InlineData(FightKind.Climb, 600, 600, true, 2, 1)]    // the stage boss of stage 5's last floor
    [InlineData(FightKind.Climb, 300, 300, false, 4, 2)]   // stage 4's last floor: an ordinary entry
    [InlineData(FightKind.Climb, 500, Endless, true, 3, 1)]
    [InlineData(FightKind.Climb, 600, Endless, false, 7, 2)]
    [InlineData(FightKind.Climb, 100, 300, false, 7, 2)]
    public void Boss_multipliers(FightKind kind, int n, int lastFloor, bool stageBoss, int life, int attack) =>
        Assert.Equal((life, attack), EnemyScaling.BossMultipliers(kind, n, lastFloor, stageBoss));

    [Theory]
    [InlineData(FightKind.Climb, 99, false, 1)]
    [InlineData(FightKind.Climb, 100, true, 2)]
    [InlineData(FightKind.Climb, 300, true, 3)]
    [InlineData(FightKind.Climb, 600, true, 4)]
    [InlineData(FightKind.Boss, 37, true, 2)]
    [InlineData(FightKind.SceneEnemy, 37, false, 1)]
    public void Bosses_and_their_strength(FightKind kind, int n, bool boss, int strength)
    {
        Assert.Equal(boss, EnemyScaling.IsBoss(kind, n));
        Assert.Equal(strength, EnemyScaling.StrengthFactor(boss, n));
    }

    [Theory]
    [InlineData(10.0, 100, 100)]
    [InlineData(15.0, 5, 8)]    // 7.5 to even
    [InlineData(5.0, 5, 2)]     // 2.5 to even
    [InlineData(12.0, 37, 44)]
    public void An_enemy_grows_a_tenth_of_its_table_value_a_floor(double value, int n, int growth) =>
        Assert.Equal(growth, EnemyScaling.Grow(value, n));

    [Fact]
    public void An_ordinary_enemy_of_floor_37_in_stage_3()
    {
        // table attack 12, defence 7, life 150; the stage bonus is 90%
        int n = 37, stageBonus = FloorRewards.StageBonus(false, n, 3);
        Assert.Equal(56f + 10f, EnemyScaling.Attack(12, EnemyScaling.Grow(12, n), 1, stageBonus, false, 1));   // 44 + 12, and 10.8 truncated
        Assert.Equal(33f + 6f, EnemyScaling.Defence(7, EnemyScaling.Grow(7, n), 1, stageBonus));
        Assert.Equal(705f + 135f, EnemyScaling.Life(150, EnemyScaling.Grow(150, n), 1, stageBonus, 1));
    }

    [Fact]
    public void The_boss_of_floor_100_in_stage_1()
    {
        // table attack 10, defence 5, life 100; strength 2, multipliers 7 and 2; no stage bonus
        Assert.Equal(2 * 110 * 1f, EnemyScaling.Attack(10, EnemyScaling.Grow(10, 100), 2, 0, true, 2));   // half the strength for the attack
        Assert.Equal(110f, EnemyScaling.Defence(5, EnemyScaling.Grow(5, 100), 2, 0));
        Assert.Equal(7 * 1100 * 2f, EnemyScaling.Life(100, EnemyScaling.Grow(100, 100), 2, 0, 7));
    }

    [Theory]
    [InlineData(1, 30, 0, 0, 0, 10)]     // round(1.5) = 2
    [InlineData(1, 50, 0, 0, 0, 10)]     // round(2.5) = 2
    [InlineData(1, 70, 0, 0, 0, 12)]     // round(3.5) = 4
    [InlineData(1, 990, 0, 0, 0, 40)]    // 58, at most 40 for an ordinary enemy
    [InlineData(4, 990, 0, 0, 0, 208)]   // a boss has no cap
    [InlineData(1, 990, 10, 0, 0, 50)]   // the hero's extra gold comes after the cap
    [InlineData(1, 30, 5, 20, 0, 12)]    // 15 less an upkeep of 3
    [InlineData(1, 30, 5, 20, 50, 13)]   // half the upkeep (1 of 3) comes back
    public void The_gold_an_enemy_carries(int strength, int n, int extra, int upkeep, int refund, int gold) =>
        Assert.Equal(gold, FloorRewards.KillGold(strength, n, extra, upkeep, refund));

    [Theory]
    [InlineData(10, 1, false, 0, 3)]
    [InlineData(10, 1, false, 2, 5)]     // the public skills' bonus on top
    [InlineData(500, 30, false, 0, 25)]  // 31, at most 25
    [InlineData(300, 0, true, 0, 15)]    // 18, at most 15 endless
    [InlineData(300, 0, true, 4, 19)]    // the bonus is not capped
    public void The_diamonds_of_a_tenth_floor(int n, int stage, bool endless, int bonus, int diamonds)
    {
        Assert.True(FloorRewards.PaysDiamonds(n));
        Assert.Equal(diamonds, FloorRewards.TenthFloorDiamonds(n, stage, endless, bonus));
    }

    [Theory]
    [InlineData(3, 0, 0, true, 11, 300, true)]
    [InlineData(4, 0, 0, true, 11, 300, false)]
    [InlineData(8, 5, 0, true, 11, 300, true)]    // the hero's chance adds to 3
    [InlineData(1, 0, 1, true, 11, 300, false)]   // a cool-down left
    [InlineData(1, 0, 0, false, 11, 300, false)]  // a boss fight set up on the floor
    [InlineData(1, 0, 0, true, 10, 300, false)]
    [InlineData(1, 0, 0, true, 100, 300, false)]
    [InlineData(1, 0, 0, true, 120, 300, false)]
    [InlineData(1, 0, 0, true, 299, 299, false)]  // never on the last floor
    public void When_a_floor_event_opens(int roll, int chance, int cooldown, bool climb, int n, int lastFloor, bool due) =>
        Assert.Equal(due, FloorRewards.EventDue(roll, chance, cooldown, climb, n, lastFloor));

    [Fact]
    public void Floor_bonuses_of_the_fifth_and_the_tenth_floors()
    {
        Assert.Equal([(HeroStat.MaxLife, 20), (HeroStat.MaxLife, 50)], FloorRewards.FloorBonuses(10, 0, 0, 20, 0, 0, 50));
        Assert.Equal([(HeroStat.MaxLife, 20)], FloorRewards.FloorBonuses(15, 0, 0, 20, 0, 0, 50));
        Assert.Empty(FloorRewards.FloorBonuses(7, 1, 1, 1, 1, 1, 1));
        // in the order attack, defence, life, fifth floor first; nothing below 1
        Assert.Equal([(HeroStat.Attack, 3), (HeroStat.MaxLife, 1), (HeroStat.Defence, 4)], FloorRewards.FloorBonuses(20, 3, -2, 1, 0, 4, 0));
    }

    [Theory]
    [InlineData(0, 60, 1)]
    [InlineData(59, 60, 60)]
    [InlineData(60, 60, null)]
    [InlineData(0, 0, null)]
    public void A_talent_step_up_to_the_cap(int level, int cap, int? next) =>
        Assert.Equal(next, FloorRewards.NextTalentLevel(level, cap));

    [Theory]
    [InlineData(0, 1, 1, false)]
    [InlineData(49, 1, 0, true)]     // the 50th point of level 1 is a level
    [InlineData(118, 2, 119, false)]
    [InlineData(119, 2, 0, true)]
    [InlineData(299, 3, 0, true)]
    [InlineData(499, 4, 0, true)]
    [InlineData(498, 4, 499, false)]
    public void A_kill_trains_a_hired_mercenary_one_point(int points, int level, int after, bool levelUp) =>
        Assert.Equal((after, levelUp), MercenaryLevels.Train(points, level));

    [Theory]
    [InlineData(20, 1, MercenaryKind.Hired, true)]
    [InlineData(15, 1, MercenaryKind.Hired, false)]    // only every tenth floor
    [InlineData(20, 5, MercenaryKind.Hired, false)]    // not past level 5
    [InlineData(20, 1, MercenaryKind.Summoned, false)]
    public void Only_tenth_floors_train_hired_units_below_level_5(int floor, int level, MercenaryKind kind, bool trains) =>
        Assert.Equal(trains, MercenaryLevels.Trains(floor, level, kind));
}
