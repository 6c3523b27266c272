using Tower.Engine.Hosting;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

public class CombatTests
{
    [Theory]
    [InlineData(20f, 10f, 0, 1f)]     // defence twice the attack
    [InlineData(0f, 10f, 0, 10f)]     // r = -10: 5 + 5 x 1
    [InlineData(15f, 10f, 0, 2f)]     // 2.5 rounds to even
    [InlineData(5f, 10f, 0, 8f)]      // 7.5 rounds to even
    [InlineData(0f, 10f, 50, 5f)]
    [InlineData(0f, 10f, 95, 1f)]     // reduction capped at 90
    [InlineData(19.9f, 10f, 0, 1f)]   // rounds to 0: at least 1
    public void The_defence_formula(float def, float att, int reduction, float expected) =>
        Assert.Equal(expected, DefenceFormula.DamageAfterDefence(def, att, reduction));

    static (HeadlessHost host, Hero role, Enemy enemy) Fight(int seed = 1)
    {
        var host = GameHost.Make(GameHost.NewRun(), seed);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 5));
        OnScreen.Get<GameScreen>()!.ForceClockForTest(BattleClock.Running);
        return (host, OnScreen.Get<Hero>()!, OnScreen.Get<Enemy>()!);
    }

    [Theory]
    [InlineData(50, 1, 51)]
    [InlineData(200, 1, 202)]
    [InlineData(50, 0, 50)]
    public void The_damage_increase_adds_at_least_one_point(int att, int percent, int expected)
    {
        var (_, role, enemy) = Fight();
        role.CriticalChance = 0;
        role.DamageBonusPercent = percent;
        enemy.Life = enemy.MaxLife = 100000;
        var r = role.Strike(att, 2, 0, 0);
        Assert.Equal(new StrikeResult(expected, HitKind.Normal), r);
    }

    [Theory]
    [InlineData(99f, HitKind.Critical)]
    [InlineData(0f, HitKind.Normal)]
    public void The_critical_roll(float cri, HitKind kind)
    {
        var (_, role, enemy) = Fight();
        role.CriticalChance = cri;
        enemy.Life = enemy.MaxLife = 1e9f;
        for (int i = 0; i < 200; i++)
        {
            var r = role.Strike(40, 2, 0, 0);
            Assert.Equal(kind, r.Kind);
            Assert.Equal(kind == HitKind.Critical ? 60 : 40, r.Damage);
        }
    }

    [Fact]
    public void Boss_suppression_raises_the_attack_on_bosses_only()
    {
        var (host, _, enemy) = Fight();
        host.Runtime.Store.SetInt("boss_yazhi", 50);
        enemy.Life = enemy.MaxLife = 1000;
        Assert.Equal(10, enemy.TakeDamage(10, HitKind.Normal, 2));
        enemy.Kind = EnemyKind.Boss;
        Assert.Equal(15, enemy.TakeDamage(10, HitKind.Normal, 2));
    }

    [Fact]
    public void A_true_hit_of_nothing_reads_block()
    {
        var (host, _, enemy) = Fight();
        Assert.Equal(0, enemy.TakeDamage(0, HitKind.Normal, 2));
        Assert.Contains(host.Node("Enemy").Children, c => c.Label?.Text == "格挡");
    }

    [Theory]
    [InlineData(70, 0.39f)]
    [InlineData(100, 0.39f)]
    [InlineData(0, 1.3f)]
    public void Attack_speed_counts_up_to_70_percent(int attSpe, float interval)
    {
        var (_, role, _) = Fight();
        role.AttackSpeedBonus = attSpe;
        Assert.Equal(interval, role.CurrentAttackInterval(), 4);
    }

    [Fact]
    public void Speed_0_freezes_both_clocks_though_the_battle_runs()
    {
        var (host, role, enemy) = Fight();
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        float life = enemy.Life;
        int mana = role.Energy;
        host.Seconds(5);
        Assert.Equal(life, enemy.Life);
        Assert.Equal(0f, role.AttackTimer);
        Assert.Equal(0f, enemy.AttackTimer);
    }

    [Fact]
    public void A_slow_of_96_or_more_is_stored_back_as_95()
    {
        var (host, _, enemy) = Fight();
        enemy.SlowPercent = 120;
        host.Frames(1);
        Assert.Equal(95, enemy.SlowPercent);
        Assert.Equal(1f / 60f * 0.05f, enemy.AttackTimer, 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_fresh_fight_runs_on_its_timers_until_the_enemy_falls(int speed)
    {
        var (host, role, enemy) = Fight(seed: 7);
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(speed);
        var store = host.Runtime.Store;
        // a tougher enemy than the authored first one, so both clocks run a while
        enemy.Life = enemy.MaxLife = 100;
        // the starting passive heals at the floor change; without it the enemy's hits stay visible
        role.LifeRecoveryPercent = 0;
        int hits = 0;
        float last = enemy.Life;
        double start = host.Runtime.Time;
        // the fresh enemy of 100 life falls and the climb reaches floor 1
        Assert.True(host.RunUntil(() =>
        {
            if (enemy.Life < last) hits++;
            last = enemy.Life;
            return store.GetInt("level_num") == 1;
        }, 120.0 / speed));
        double took = host.Runtime.Time - start;
        Assert.True(role.Life > 0);
        Assert.True(role.Life < role.MaxLife, "the enemy hit back");
        Assert.Equal(role.Life, (int)store.GetInt("Life"));
        // hits land on the hero's clock: at least (hits) intervals at this speed
        Assert.InRange(took, hits * role.CurrentAttackInterval() / speed - 0.05, 120.0 / speed);
        Assert.Equal("第1层", host.Node("Top/Floor").Label!.Text);
    }

    [Fact]
    public void The_low_life_bonuses_count_a_hero_without_maximum_life_as_having_no_life_left()
    {
        var (host, role, enemy) = Fight();
        host.Runtime.Store.SetInt("public33", 100);
        enemy.Life = enemy.MaxLife = 1e9f;
        role.MaxLife = 0;
        role.Life = 0;
        role.DamageBonusPerMissingLife = 1;
        role.CriticalChance = 0;
        // missing life counts as 100%: 20 steps of 5% give 20 points; the low-life critical bonus applies
        var r = role.Strike(100, 2, 0, 0);
        Assert.Equal(new StrikeResult((int)Math.Round(150 * 120 / 100.0), HitKind.Critical), r);
        role.RefreshStats();
        Assert.Contains("伤害增加：20%", host.Node("Role/AttributeLeft").Label!.Text);
    }
}
