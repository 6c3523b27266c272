using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Rules;

/// <summary>The blows of the exchange, worked out by hand from the game's formulas, with no screen:
/// the hero's attack clock and blow, life steal, the enemy's clock and intake, a mercenary stack's blows.</summary>
public class CombatExchangeRuleTests
{
    [Theory]
    [InlineData(0, 1.3f)]
    [InlineData(50, 0.65f)]
    [InlineData(70, 0.39f)]
    [InlineData(100, 0.39f)]   // the bonus counts up to 70
    [InlineData(-20, 1.56f)]   // a slowed hero waits longer
    public void The_attack_interval_shrinks_with_the_speed_bonus_up_to_70(int bonus, float interval) =>
        Assert.Equal(interval, HeroAttack.Interval(1.3f, bonus), 5);

    [Fact]
    public void An_attack_clock_fires_at_its_interval_and_starts_again_from_0()
    {
        // frames of 0.5 s against 1.3 s: the third frame reaches 1.5 and fires, dropping the 0.2 over
        float timer = 0;
        var fired = new List<bool>();
        for (int i = 0; i < 6; i++) fired.Add(AttackClock.Advance(ref timer, 0.5f, 1.3f));
        Assert.Equal([false, false, true, false, false, true], fired);
        Assert.Equal(0f, timer);
        Assert.True(AttackClock.Advance(ref timer, 1.3f, 1.3f));   // exactly the interval fires
        Assert.False(AttackClock.Advance(ref timer, 0f, 1.3f));    // a frozen battle never does
    }

    [Fact]
    public void The_energy_clock_fires_only_past_a_whole_second()
    {
        float timer = 0;
        Assert.False(AttackClock.EnergyTick(ref timer, 1f));   // exactly 1 is not past it
        Assert.True(AttackClock.EnergyTick(ref timer, 0.25f));
        Assert.Equal(0f, timer);
    }

    static HeroBlowStats Plain(int life = 100, int maxLife = 100) => new(0, 0, 0, life, maxLife, 0, 150);

    public static TheoryData<string, int, HeroBlowStats, int, int, int, int, HitKind> Blows => new()
    {
        { "plain", 100, Plain(), 0, 0, 50, 100, HitKind.Normal },
        // 100 + 20% = 120; a damage bonus of 10% adds 12; a roll of 60 against 60 is critical: 132 × 1.5
        { "bonuses and a critical", 100, Plain() with { AttackBonusPercent = 20, DamageBonusPercent = 10, CriticalChance = 60 }, 0, 0, 60, 198, HitKind.Critical },
        { "a roll above the chance", 100, Plain() with { CriticalChance = 60 }, 0, 0, 61, 100, HitKind.Normal },
        // any damage bonus adds at least 1: 1% of 50 is below one point
        { "a small bonus adds 1", 50, Plain() with { DamageBonusPercent = 1 }, 0, 0, 1, 51, HitKind.Normal },
        { "1% of 200 adds 2", 200, Plain() with { DamageBonusPercent = 1 }, 0, 0, 1, 202, HitKind.Normal },
        // 60% of life missing is 12 steps of 5%: 2 points a step make 24%
        { "missing life raises the bonus", 100, Plain(40) with { DamageBonusPerMissingLife = 2 }, 0, 0, 99, 124, HitKind.Normal },
        // at 29% life the low-life bonus counts, at 30% it does not
        { "low life critical", 10, Plain(29) with { CriticalDamage = 200 }, 0, 30, 30, 20, HitKind.Critical },
        { "not low enough", 10, Plain(30) with { CriticalDamage = 200 }, 0, 30, 30, 10, HitKind.Normal },
        // the caller's extra chance adds to the truncated chance of the hero
        { "extra chance", 10, Plain() with { CriticalChance = 0.9f }, 25, 0, 25, 15, HitKind.Critical },
        // 150% of 5 is 7.5 and of 3 is 4.5: both go to the even neighbour
        { "half up to even", 5, Plain() with { CriticalChance = 99 }, 0, 0, 99, 8, HitKind.Critical },
        { "half down to even", 3, Plain() with { CriticalChance = 99 }, 0, 0, 99, 4, HitKind.Critical },
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void A_hero_blow_takes_its_bonuses_then_one_critical_roll(string why, int attack, HeroBlowStats hero,
        int extraChance, int lowLifeBonus, int roll, int damage, HitKind kind)
    {
        var random = ScriptedRandom.Of(roll);
        Assert.Equal(new HeroBlow(damage, kind), HeroAttack.Blow(attack, hero, extraChance, lowLifeBonus, random));
        Assert.True(random.Asked.SequenceEqual([(1, 100)]), why);
    }

    [Theory]
    [InlineData(100, 100, 0)]
    [InlineData(96, 100, 0)]     // 4% missing is no whole step
    [InlineData(95, 100, 1)]
    [InlineData(0, 100, 20)]
    [InlineData(-10, 100, 22)]   // a hero beaten below zero misses more than all
    [InlineData(50, 0, 20)]      // no maximum counts as no life left
    public void Missing_life_counts_in_whole_steps_of_five_percent(int life, int maxLife, int steps) =>
        Assert.Equal(steps, HeroAttack.MissingLifeSteps(life, maxLife));

    [Theory]
    [InlineData(200, 0, 0, null)]
    [InlineData(200, 0, 10, 20)]
    [InlineData(200, 30, 10, 60)]    // the larger of the two
    [InlineData(200, 150, 0, 200)]   // at most all of it
    [InlineData(0, 0, 5, 0)]
    public void Life_steal_gives_back_the_larger_share(int damage, int callerPercent, int lifeSteal, int? healed) =>
        Assert.Equal(healed, HeroAttack.LifeStolen(damage, callerPercent, lifeSteal));

    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, 50, 15)]
    [InlineData(7, 50, 10)]
    public void Energy_of_a_second_grows_by_its_bonus(int perSecond, int bonus, int gained) =>
        Assert.Equal(gained, HeroAttack.EnergyPerTick(perSecond, bonus));

    [Theory]
    [InlineData(30, 30, true)]
    [InlineData(31, 30, false)]
    [InlineData(1, 0, false)]    // no chance never rolls
    [InlineData(99, 99, true)]   // 99 always does
    public void A_chance_rolls_once_in_one_to_ninety_nine(int roll, int chance, bool rolled)
    {
        var random = ScriptedRandom.Of(roll);
        Assert.Equal(rolled, HeroAttack.Rolls(random, chance));
        Assert.True(random.Asked.SequenceEqual([(1, 100)]));
    }

    [Theory]
    [InlineData(20f, 10f, 1f)]    // defence twice the attack
    [InlineData(0f, 10f, 10f)]
    [InlineData(15f, 10f, 2f)]    // 2.5 to even
    [InlineData(5f, 10f, 8f)]     // 7.5 to even
    [InlineData(0f, 0.4f, 1f)]    // never less than 1
    public void The_defence_formula(float defence, float attack, float left) =>
        Assert.Equal(left, DefenceFormula.DamageAfterDefence(defence, attack, 0));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 50)]
    [InlineData(95, 95)]
    [InlineData(96, 95)]
    [InlineData(300, 95)]
    public void A_slow_counts_up_to_95_percent(int slow, int counted) => Assert.Equal(counted, EnemyCombat.SlowCap(slow));

    [Theory]
    [InlineData(1f, 0, 1f)]
    [InlineData(1f, 50, 0.5f)]
    [InlineData(1f, 95, 0.05f)]
    public void A_slowed_enemy_clock_runs_slower(float t, int slow, float tick) =>
        Assert.Equal(tick, EnemyCombat.Tick(t, slow), 5);

    [Theory]
    [InlineData(10f, EnemyKind.Boss, 0f, 2, 50, 15f)]        // true damage with the boss bonus
    [InlineData(10f, EnemyKind.EventBoss, 0f, 2, 50, 15f)]
    [InlineData(10f, EnemyKind.Ordinary, 0f, 2, 50, 10f)]    // no bonus on an ordinary enemy
    [InlineData(10f, EnemyKind.Boss, 0f, 1, 50, 15f)]        // 15 against no defence: 15
    [InlineData(10f, EnemyKind.Ordinary, 5f, 1, 0, 8f)]
    [InlineData(10f, EnemyKind.Ordinary, 20f, 1, 0, 1f)]
    [InlineData(0f, EnemyKind.Ordinary, 0f, 2, 0, 0f)]       // a true blow of nothing stays nothing
    public void The_enemy_takes_the_boss_bonus_then_its_defence(float blow, EnemyKind kind, float defence, int throughDefence, int bossBonus, float taken) =>
        Assert.Equal(taken, EnemyCombat.DamageTaken(blow, kind, defence, throughDefence, bossBonus));

    [Theory]
    [InlineData(0, new[] { 60, 60, 60 })]    // 100 less 40% each time
    [InlineData(10, new[] { 66, 73, 80 })]   // 110, 121, 133 less 40%, truncated
    public void A_stack_of_three_strikes_three_weakened_blows(int bonus, int[] blows)
    {
        int attack = 100, weakening = MercenaryCombat.CopyWeakening(3);
        Assert.Equal(40, weakening);
        var made = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            (attack, int blow) = MercenaryCombat.CopyBlow(attack, bonus, weakening);
            made.Add(blow);
        }
        Assert.Equal(blows, made);
    }

    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 10, 110)]
    public void A_single_unit_strikes_with_its_bonus(int attack, int bonus, int blow) =>
        Assert.Equal(blow, MercenaryCombat.SingleBlow(attack, bonus));

    [Theory]
    [InlineData(1000, 30, 5, 350)]
    [InlineData(999, 10, 0, 99)]                   // 99.9 truncated
    [InlineData(int.MaxValue, 200, 0, int.MaxValue)] // a late climb's numbers never wrap around
    public void A_mercenary_takes_a_share_of_the_heros_numbers(int value, int percent, int extra, int share) =>
        Assert.Equal(share, MercenaryCombat.Share(value, percent, extra));

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(3, 0, 10)]
    [InlineData(5, 7, 27)]
    public void Each_level_above_the_first_adds_5_points(int level, int extra, int points) =>
        Assert.Equal(points, MercenaryCombat.LevelPoints(level, extra));
}
