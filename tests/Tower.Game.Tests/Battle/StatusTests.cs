using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Battle.Statuses;
using Tower.Game.Screens;

namespace Tower.Game.Tests.Battle;

/// <summary>Statuses: their start, tick and end by kind, their timers, and who ends them early.</summary>
public class StatusTests
{
    /// <summary>A status of value 50 made by a slot directly: what its start, one tick and its end change.
    /// The enemy has defence 100 here; the other numbers are the bed's.</summary>
    public static TheoryData<int, int, string, string, string> Kinds => new()
    {
        { 2, 1, "enemy statuses →2", "enemy.life 100000→99950", "enemy statuses 2→" },
        { 3, 1, "enemy statuses →3", "spe_moderate 0→50", "spe_moderate 50→0, enemy statuses 3→" },
        { 4, 1, "enemy statuses →4", "enemy.def 100→50, def_moderate 0→50", "def_moderate 50→0, enemy statuses 4→" },
        { 5, 2, "att_real {}→{\"9001\":{\"rand\":100,\"num\":50}}, hero statuses →5", "", "att_real {\"9001\":{\"rand\":100,\"num\":50}}→{}, hero statuses 5→" },
        { 8, 2, "max_life 1000→1500, att 100→150, def 40→60, hero statuses →8", "", "max_life 1500→1000, att 150→100, def 60→40, hero statuses 8→" },
        { 9, 2, "num_9 0→1, hero statuses →9", "", "num_9 1→0, hero statuses 9→" },
        { 13, 1, "enemy statuses →13", "dizziness 0→1", "dizziness 1→0, enemy statuses 13→" },
        { 18, 2, "att_real {}→{\"9001\":{\"rand\":15,\"num\":50}}, hero statuses →18", "", "sp_buff_att 0→-1, att_real {\"9001\":{\"rand\":15,\"num\":50}}→{}, hero statuses 18→" },
        { 19, 2, "vampire 0→100, attSpe 0→50, hero statuses →19", "", "vampire 100→0, attSpe 50→0, hero statuses 19→" },
        { 20, 2, "att 100→150, hero statuses →20", "", "att 150→100, hero statuses 20→" },
        { 21, 2, "max_life 1000→1500, att 100→150, def 40→60, hero statuses →21", "", "max_life 1500→1000, att 150→100, def 60→40, hero statuses 21→" },
        { 25, 2, "percentage_def 0→50, hero statuses →25", "", "percentage_def 50→0, hero statuses 25→" },
        { 28, 2, "def 40→60, counteratt_percentage 0→10, hero statuses →28", "", "def 60→40, counteratt_percentage 10→0, hero statuses 28→" },
        { 29, 1, "enemy statuses →29", "enemy.life 100000→99999, spe_moderate 0→40", "spe_moderate 40→0, enemy statuses 29→" },
        { 31, 2, "hero statuses →31", "", "percentage_def 0→-30, hero statuses 31→" },
        { 33, 2, "max_life 1000→1500, hero statuses →33", "", "max_life 1500→1000, hero statuses 33→" },
        { 34, 2, "hero statuses →34", "", "percentage_att 0→-50, hero statuses 34→" },
        { 35, 2, "def 40→60, restore_percentage 0→5, hero statuses →35", "", "def 60→40, restore_percentage 5→0, hero statuses 35→" },
        { 37, 2, "dodge 0→50, hero statuses →37", "", "dodge 50→0, hero statuses 37→" },
        { 38, 2, "mana_cd_num 0→50, hero statuses →38", "", "mana_cd_num 50→0, hero statuses 38→" },
        { 41, 2, "hero statuses →41", "", "hero statuses 41→" },
        { 43, 1, "enemy statuses →43", "life 500→550, enemy.life 100000→99950", "enemy statuses 43→" },
        { 44, 1, "enemy.att 200→100, enemy.def 100→50, enemy statuses →44", "", "enemy.att 100→200, enemy.def 50→100, enemy statuses 44→" },
        { 1013, 1, "enemy statuses →1013", "enemy.att 200→150", "enemy.att 150→200, enemy statuses 1013→" },
        { 99, 2, "hero statuses →99", "", "hero statuses 99→" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_starts_ticks_and_ends(int type, int side, string start, string tick, string end)
    {
        var bed = SkillBed.Make();
        bed.Enemy.Defence = 100;
        var slot = bed.Slot(SkillBed.OneEffect(10, 0));
        var a = bed.Look();
        var buff = slot.StartStatus((TimedStatusKind)type, 50, 1, (StatusSide)side)!;
        Assert.Equal(start, SkillBed.Diff(a, a = bed.Look()));
        Assert.Same(buff, slot.LastStatus);
        Assert.Equal(side == 1 ? "Enemy/NegativeBuff" : "Role/RoleBuff", buff.Node.Parent!.Path[("/Att/".Length)..]);
        buff.Tick();
        Assert.Equal(tick, SkillBed.Diff(a, a = bed.Look()));
        buff.EndHeroSkillStatus();
        Assert.Equal(end, SkillBed.Diff(a, bed.Look()));
        Assert.Null(slot.LastStatus);
        Assert.True(buff.Node.IsDestroyed);
    }

    [Theory]
    [InlineData(5000, 50)]
    [InlineData(100, 1)]
    [InlineData(99, 1)]
    [InlineData(0, 1)]
    [InlineData(-500, 1)]
    public void At_least_one_percent(int product, int amount) => Assert.Equal(amount, TimedStatus.AtLeastOnePercent(product));

    [Fact]
    public void With_the_tick_as_long_as_the_status_the_last_tick_comes_in_the_frame_of_the_end_before_it()
    {
        var bed = SkillBed.Make();
        bed.Still();
        var slot = bed.Slot(SkillBed.OneEffect(10, 0).Replace("\"buff_time\":5.0,\"att_time\":1.0", "\"buff_time\":3.0,\"att_time\":3.0"));
        var buff = slot.StartStatus(TimedStatusKind.Burn, 70, 1, StatusSide.Enemy)!;
        float life = bed.Enemy.Life;
        long tickFrame = -1;
        while (!buff.Ended)
        {
            float before = bed.Enemy.Life;
            bed.Host.Frames(1);
            // the hero's own strikes hit for 100
            if (before - bed.Enemy.Life is 70 or 170) tickFrame = bed.Host.Runtime.FrameCount;
            Assert.True(bed.Host.Runtime.Time < 60);
        }
        Assert.Equal(bed.Host.Runtime.FrameCount, tickFrame);
        Assert.True(buff.Elapsed >= 3 && buff.Elapsed < 3 + 1 / 59f);
    }

    [Fact]
    public void A_status_of_value_1_on_attack_50_still_adds_1_and_takes_exactly_that_away()
    {
        var bed = SkillBed.Make();
        bed.Role.BaseAttack = bed.Role.Attack = 50;
        var slot = bed.Slot(SkillBed.OneEffect(10, 0));
        var buff = slot.StartStatus(TimedStatusKind.BattleSpirit, 1, 1, StatusSide.Hero)!;
        Assert.Equal((51, 1), (bed.Role.Attack, buff.AddedAttack));
        buff.EndHeroSkillStatus();
        Assert.Equal(50, bed.Role.Attack);
    }

    [Fact]
    public void A_defence_break_that_ticks_three_times_leaves_twice_its_value_and_lowers_once_more_at_its_end()
    {
        var bed = SkillBed.Make();
        bed.Still();
        bed.Enemy.Defence = 1000;
        var slot = bed.Slot(SkillBed.OneEffect(4, 10).Replace("\"buff_time\":5.0", "\"buff_time\":2.5"));
        var seen = new List<float>();
        slot.Cast(0);
        var buff = slot.LastStatus!;
        seen.Add(bed.Enemy.Defence);
        while (!buff.Ended)
        {
            float d = bed.Enemy.Defence;
            bed.Host.Frames(1);
            if (bed.Enemy.Defence != d) seen.Add(bed.Enemy.Defence);
        }
        // 1000 - 10 %, 900 - 20 %, 720 - 30 %, and at the end 504 - 20 %
        Assert.Equal([900f, 720f, 504f, 404f], seen);
        Assert.Equal(20, bed.Enemy.DefenceBreakPercent);
        Assert.Equal("404", bed.Host.Node("Enemy/Stats/DefValue").Label!.Text);
    }

    [Fact]
    public void A_floor_change_ends_the_enemys_statuses_and_the_heros_run_on()
    {
        var bed = SkillBed.Make();
        var slow = bed.Slot(SkillBed.OneEffect(3, 30), "9001");
        var guard = bed.Slot(SkillBed.OneEffect(25, 20), "9002");
        slow.Cast(0);
        guard.Cast(0);
        var onEnemy = slow.LastStatus!;
        Assert.Equal((30, 20), (bed.Enemy.SlowPercent, bed.Role.DamageReductionPercent));
        int floor = (int)bed.Store.GetInt("level_num");
        bed.Enemy.TakeDamage(bed.Enemy.Life + 1, HitKind.Normal, 2);
        Assert.Equal(floor + 1, bed.Store.GetInt("level_num"));
        Assert.True(onEnemy.Ended);
        Assert.Null(slow.LastStatus);
        Assert.Empty(bed.EnemyStatuses);
        Assert.Equal([25], bed.HeroStatuses.Select(s => (int)s.Kind));
        Assert.Equal((0, 20), (bed.Enemy.SlowPercent, bed.Role.DamageReductionPercent));
    }

    [Fact]
    public void The_end_of_an_older_status_clears_the_slots_last_status()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot("""{"consume":0,"time":1.0,"buff_time":5.0,"att_time":0.0,"num":[{"type":25,"num":10},{"type":19,"num":10}],"lev":[{"num":0},{"num":0}]}""");
        slot.Cast(0);
        var (older, last) = (bed.HeroStatuses[0], bed.HeroStatuses[1]);
        Assert.Same(last, slot.LastStatus);
        older.EndHeroSkillStatus();
        Assert.Null(slot.LastStatus);
        Assert.False(last.Ended);
    }

    [Fact]
    public void Statuses_stand_still_while_the_battle_is_held_and_run_twice_as_fast_at_speed_2()
    {
        var bed = SkillBed.Make();
        bed.Still();
        var slot = bed.Slot(SkillBed.OneEffect(25, 10).Replace("\"buff_time\":5.0", "\"buff_time\":4.0"));
        slot.Cast(0);
        var buff = slot.LastStatus!;
        bed.Data.Hold(GameScreen.Overlay.Event);
        bed.Host.Seconds(1);
        Assert.Equal(0f, buff.Elapsed);
        bed.Data.Release(GameScreen.Overlay.Event);
        bed.Data.SetBattleSpeed(2);
        bed.Host.Seconds(1);
        Assert.InRange(buff.Elapsed, 1.99f, 2.04f);
        Assert.InRange(buff.DurationRing!.Image!.FillAmount, 0.49f, 0.51f);
        bed.Host.Seconds(1.05);
        Assert.True(buff.Ended);
        Assert.Equal(0, bed.Role.DamageReductionPercent);
    }

    [Fact]
    public void A_revival_ends_the_heros_statuses_and_not_the_enemys()
    {
        var bed = SkillBed.Make();
        bed.Role.RevivalsAllowed = 1;
        var slow = bed.Slot(SkillBed.OneEffect(3, 30), "9001");
        var guard = bed.Slot(SkillBed.OneEffect(25, 20), "9002");
        slow.Cast(0);
        guard.Cast(0);
        bed.Role.Life = 1;
        bed.Role.TakeDamage(100000, HitKind.Normal);
        Assert.Equal(1, bed.Role.RevivalsUsed);
        Assert.Empty(bed.HeroStatuses);
        Assert.Equal(0, bed.Role.DamageReductionPercent);
        Assert.Equal([3], bed.EnemyStatuses.Select(s => (int)s.Kind));
    }

    [Fact]
    public void Many_statuses_at_once_fit_inside_their_row_without_overlapping()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot(SkillBed.OneEffect(10, 0));
        foreach (var (side, path) in new[] { (StatusSide.Enemy, "Enemy/NegativeBuff"), (StatusSide.Hero, "Role/RoleBuff") })
        {
            var box = bed.Host.Node(path);
            for (int n = 1; n <= 12; n++)
            {
                slot.StartStatus((TimedStatusKind)99, 0, 1, side);
                var icons = box.Children.Where(c => !c.IsDestroyed).Select(c => c.WorldRect).ToList();
                Assert.All(icons, r => Assert.True(r.X >= box.WorldRect.X && r.Right <= box.WorldRect.Right + 0.01f
                    && r.Y >= box.WorldRect.Y && r.Bottom <= box.WorldRect.Bottom + 0.01f, $"{path}: {n} icons, one at {r}"));
                for (int i = 0; i < icons.Count; i++)
                    for (int j = i + 1; j < icons.Count; j++)
                        Assert.False(icons[i].Intersect(icons[j]) is { W: > 0, H: > 0 }, $"{path}: icons {i} and {j} of {n} overlap");
                Assert.True(icons[0].W >= (n <= 6 ? 48 : 30), $"{path}: {n} icons of {icons[0].W}");
            }
        }
    }
}
