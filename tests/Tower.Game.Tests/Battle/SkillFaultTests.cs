/*
 * Plays small battles in which a status or cooldown could be counted twice, given back wrongly or
 * run when it should wait. Most tests build a bed with `SkillBed.Make`, add slots from one-effect
 * JSON records, and compare the hero, the enemy and the store after a cast or a status end.
 * `Cast`, `StartStatus` and `EndHeroSkillStatus` act at once, while cooldowns, taps and the
 * automatic rule need frames run through the host. Slot ids matter: they key the follow-up strikes
 * and the cooldown cuts. The loading-cover and snapshot tests work on the store through `GameHost`
 * instead of relying on the bed alone.
 */
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Battle.Statuses;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>Skills and statuses where the obvious reading goes wrong: each case with its smallest fixture.</summary>
public class SkillFaultTests
{
    [Fact]
    public void The_old_enemys_statuses_end_on_it_and_the_next_enemy_starts_with_its_own_numbers()
    {
        var bed = SkillBed.Make();
        bed.Enemy.Defence = 100;
        var weaken = bed.Slot(SkillBed.OneEffect(44, 50), "9001");
        var slow = bed.Slot(SkillBed.OneEffect(3, 30), "9002");
        var brk = bed.Slot(SkillBed.OneEffect(4, 20), "9003");
        var stun = bed.Slot(SkillBed.OneEffect(13, 3), "9004");
        bed.Role.Energy = 100;
        foreach (var s in new[] { weaken, slow, brk, stun }) s.Cast(0);
        // The cast has already ticked the slow once, so this second tick makes 30 + 30 = 60, while
        // the end takes off only 30.
        slow.LastStatus!.Tick();   // a slow that ticked twice leaves 30 behind when it ends
        bed.Slot(SkillBed.OneEffect(10, 0), "9005").StartStatus(TimedStatusKind.SapAttack, 25, 2, StatusSide.Enemy);
        Assert.Equal((60, 20, 1), (bed.Enemy.SlowPercent, bed.Enemy.DefenceBreakPercent, bed.Enemy.Stunned));

        // One point more than the life left kills the enemy inside this call, and the floor change
        // follows without a frame being run.
        bed.Enemy.TakeDamage(bed.Enemy.Life + 1, HitKind.Normal, 2);
        var e = bed.Enemy;
        Assert.Empty(bed.EnemyStatuses);
        // Comparing with the base values catches an end that runs too late: giving back the attack
        // taken by the weakening would lift the next enemy above its own number.
        Assert.Equal((e.BaseAttack, e.BaseDefence), (e.Attack, e.Defence));
        Assert.Equal((0, 0, 0), (e.SlowPercent, e.DefenceBreakPercent, e.Stunned));
        Assert.Equal(FloatingText.Show(e.Attack), bed.Host.Node("Enemy/Stats/AttValue").Label!.Text);
        Assert.Equal(FloatingText.Show(e.Defence), bed.Host.Node("Enemy/Stats/DefValue").Label!.Text);
    }

    [Fact]
    public void The_bloodlust_status_adds_its_speed_to_the_heros_own_and_gives_it_back()
    {
        var bed = SkillBed.Make();
        bed.Role.AttackSpeedBonus = 20;   // from his equipment
        var slot = bed.Slot(SkillBed.OneEffect(19, 40));
        slot.Cast(0);
        // 20 from the equipment plus 40 from the status. The end must subtract its own 40, because
        // a reset to 0 would also wipe out the equipment's share.
        Assert.Equal(60, bed.Role.AttackSpeedBonus);
        slot.LastStatus!.EndHeroSkillStatus();
        Assert.Equal(20, bed.Role.AttackSpeedBonus);
    }

    /// <summary>
    /// The strikes are stored under the slot's id, so two statuses of one slot share the key 9001
    /// and the later one overwrites the entry. An ending status may therefore remove the entry only
    /// while it is still the one it wrote. Here `ChanceStrike` writes a `rand` of 15 and
    /// `PoisonedBlade` one of 100, which tells the two entries apart.
    /// </summary>
    [Fact]
    public void A_follow_up_strike_goes_with_its_status_unless_a_later_status_wrote_its_own()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot(SkillBed.OneEffect(10, 0));
        var first = slot.StartStatus(TimedStatusKind.ChanceStrike, 20, 1, StatusSide.Hero)!;
        Assert.Equal("""{"9001":{"rand":15,"num":20}}""", Json.Text(bed.Role.FollowUpStrikes));
        first.EndHeroSkillStatus();
        Assert.Equal("{}", Json.Text(bed.Role.FollowUpStrikes));

        var older = slot.StartStatus(TimedStatusKind.ChanceStrike, 20, 1, StatusSide.Hero)!;
        var newer = slot.StartStatus(TimedStatusKind.PoisonedBlade, 30, 1, StatusSide.Hero)!;
        older.EndHeroSkillStatus();
        Assert.Equal("""{"9001":{"rand":100,"num":30}}""", Json.Text(bed.Role.FollowUpStrikes));
        newer.EndHeroSkillStatus();
        Assert.Equal("{}", Json.Text(bed.Role.FollowUpStrikes));
    }

    [Fact]
    public void The_poison_heal_lasts_while_any_poison_status_runs_and_never_goes_below_0()
    {
        var bed = SkillBed.Make();
        var a = bed.Slot(SkillBed.OneEffect(5, 30), "9001");
        var b = bed.Slot(SkillBed.OneEffect(5, 30), "9002");
        a.Cast(0);
        b.Cast(0);
        // Two poison statuses give 30, not 60: the heal is not summed. The first end must leave it
        // alone because the other status still runs, and the second brings it to 0 rather than to
        // -30.
        Assert.Equal(30, bed.Role.SlashHealPercent);
        a.LastStatus!.EndHeroSkillStatus();
        Assert.Equal(30, bed.Role.SlashHealPercent);
        b.LastStatus!.EndHeroSkillStatus();
        Assert.Equal(0, bed.Role.SlashHealPercent);
    }

    [Fact]
    public void A_tick_that_kills_and_changes_floor_in_its_last_frame_ends_its_status_once()
    {
        var bed = SkillBed.Make();
        bed.Still();
        // `Replace` returns the text unchanged when it finds no match, so the pattern must equal
        // the bed's record to the letter. With `buff_time` at 1.0 the status lasts as long as its
        // tick interval, which puts the last tick and the end in one frame.
        var slot = bed.Slot(SkillBed.OneEffect(10, 0).Replace("\"buff_time\":5.0", "\"buff_time\":1.0"));
        var buff = slot.StartStatus(TimedStatusKind.BurningSlow, 10, 1, StatusSide.Enemy)!;
        int floor = (int)bed.Store.GetInt("level_num");
        // Stops shortly before the last tick, so that the life of 1 and the defence of 0 set next
        // are met by that tick and it kills.
        bed.Host.RunUntil(() => buff.Elapsed > 0.9f, 2);
        bed.Enemy.Life = 1;
        bed.Enemy.Defence = 0;
        bed.Role.AttackTimer = 0;   // the hero's own blow is still far off
        bed.Host.RunUntil(() => buff.Ended, 1);
        Assert.Equal(floor + 1, bed.Store.GetInt("level_num"));
        Assert.Equal(0, bed.Enemy.SlowPercent);   // not -40 from a second end on the next enemy
    }

    /// <summary>
    /// After `EndRun` the clock still reads Running and only `FightReady` has changed, so a status
    /// that looked at the clock alone would go on. The 7 seconds outlast the status's 5, and one
    /// tick of 100 would kill an enemy with 50 life and raise the floor.
    /// </summary>
    [Fact]
    public void Statuses_stand_still_after_the_run_has_ended()
    {
        var bed = SkillBed.Make();
        bed.Still();
        var slot = bed.Slot(SkillBed.OneEffect(2, 100));
        slot.Cast(0);
        bed.Enemy.Life = 50;
        bed.Role.EndRun(RunOutcome.Lost);
        Assert.Equal((BattleClock.Running, BattleReady.NotReady), (bed.Data.Clock, bed.Data.FightReady));
        int floor = (int)bed.Store.GetInt("level_num");
        bed.Host.Seconds(7);
        Assert.Equal((50f, floor), (bed.Enemy.Life, (int)bed.Store.GetInt("level_num")));
        Assert.False(slot.LastStatus!.Ended);
    }

    [Theory]
    [InlineData(10.0, 10)]   // a cut as long as the cooldown
    [InlineData(10.0, 15)]   // longer
    [InlineData(0.0, 0)]     // no cooldown at all
    [InlineData(-3.0, 0)]
    public void A_cooldown_with_nothing_left_to_wait_is_over_at_the_next_running_frame(double time, int cut)
    {
        var bed = SkillBed.Make();
        // The invariant culture keeps a decimal comma out of the JSON on machines that would write
        // one.
        var slot = bed.Slot(SkillBed.OneEffect(10, 0).Replace("\"time\":10.0", "\"time\":" + time.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        bed.Role.CooldownCuts["9001"] = cut;
        slot.Cast(0);
        // The cast fills the slot even when the wait is zero or negative (10 - 15 = -5). The next
        // running frame is what empties it.
        Assert.Equal(1f, slot.Fill);
        bed.Host.Frames(1);
        Assert.Equal((0f, ""), (slot.Fill, slot.CooldownText!.Label!.Text));
        slot.Cast(0);
        // Shortening a cooldown of length 0 is where a share of the length could become 0 / 0.
        // That is NaN, which fails every ordered comparison, so the slot might never count as
        // ready.
        slot.ShortenCooldown(1);
        Assert.False(float.IsNaN(slot.Fill));
        bed.Host.Frames(1);
        Assert.Equal(0f, slot.Fill);
        Assert.Equal(30, bed.Role.Energy);
    }

    /// <summary>Where the automatic rule must not cast: anywhere the fight does not run.</summary>
    public static TheoryData<string, Action<SkillBed>> NotFighting => new()
    {
        { "a dialog holds the battle", b => b.Data.Hold(GameScreen.Overlay.Event) },
        { "the talent panel holds it", b => b.Host.Tap("TalentOpen") },
        { "the run has ended", b => b.Role.EndRun(RunOutcome.Lost) },
        { "the hero lies fallen at the revival offer", b => { b.Role.Life = 0; b.Data.ForceClockForTest(BattleClock.Running); } },
        { "no fight is under way", b => b.Data.FightEnded() },
    };

    [Theory]
    [MemberData(nameof(NotFighting))]
    public void Automatic_casting_waits_for_the_fight(string when, Action<SkillBed> situation)
    {
        var bed = SkillBed.Make();
        bed.Still();
        bed.Enemy.Stunned = 1;
        // Kind 1 casts on low life and the hero has 500 of 1000, so the rule would cast if the
        // fight ran. The slot is made ready before the situation is applied, with no frame
        // between, so only the situation can hold it back.
        var slot = bed.Slot(SkillBed.OneEffect(26, 10).Replace("\"acc_type\":0", "\"acc_type\":1"));
        (slot.AutoCast, slot.AutoCastThresholdChoice) = (1, 3);   // below 100 % life
        situation(bed);
        bed.Host.Frames(3);
        Assert.True(slot.Fill == 0, when);
        Assert.Equal(50, bed.Role.Energy);
    }

    [Fact]
    public void Automatic_casting_waits_behind_the_loading_cover()
    {
        var store = GameHost.NewRun(3);
        store.SetInt("plot", 9);
        store.SetString("talentSystem", """{"1301":{"automatic":1,"automatic_num":0}}""");
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => host.Runtime.Screen!.Find("Role/Bottom/BottomSkill/Skill1301") != null, 3));
        var slot = host.Node("Role/Bottom/BottomSkill/Skill1301").Get<HeroSkill>()!;
        float life = OnScreen.Get<Enemy>()!.Life;
        // Checks every frame until the clock runs, since a cast in any one of them would spend the
        // skill before the player sees the fight. The limit of 10 seconds turns a clock that never
        // starts into a failure instead of an endless loop.
        while (OnScreen.Get<GameScreen>()!.Clock != BattleClock.Running)
        {
            Assert.Equal((0f, life), (slot.Fill, OnScreen.Get<Enemy>()!.Life));
            host.Frames(1);
            Assert.True(host.Runtime.Time < 10);
        }
        host.Frames(2);
        Assert.True(slot.Fill > 0, "the fight is on: the skill casts by itself");
    }

    /// <summary>
    /// Life must exceed the cost: 400 against 400 fails and 401 leaves 1. The automatic rule tests
    /// this before paying, so 60 frames cost nothing. A tap pays its 10 energy first and then
    /// fails, which leaves the slot ready.
    /// </summary>
    [Fact]
    public void An_automatic_life_cost_that_would_fail_is_not_started_and_a_tap_keeps_its_rule()
    {
        var bed = SkillBed.Make();
        bed.Still();
        bed.Enemy.Stunned = 1;
        var slot = bed.Slot(SkillBed.OneEffect(34, 10));
        bed.Role.Life = 400;   // the cost is 40 % of 1000
        slot.AutoCast = 1;
        bed.Host.Frames(60);
        Assert.Equal((50, 400, 0f), (bed.Role.Energy, bed.Role.Life, slot.Fill));
        bed.Host.Runtime.TapNode(slot.Node);
        bed.Host.Frames(1);
        Assert.Equal((40, 400, 0f), (bed.Role.Energy, bed.Role.Life, slot.Fill));
        bed.Role.Life = 401;
        bed.Host.Frames(1);
        Assert.Equal((30, 1), (bed.Role.Energy, bed.Role.Life));
        Assert.True(slot.Fill > 0);
    }

    [Fact]
    public void The_snapshot_keeps_the_hero_without_his_running_statuses()
    {
        var bed = SkillBed.Make();
        var h = bed.Role;
        h.AttackSpeedBonus = 10;
        h.DamageReductionPercent = 5;
        h.DamageBonusPercent = 7;
        h.LifeRecoveryPercent = 3;
        h.FollowUpStrikes["own"] = new JsonObject { ["rand"] = 50, ["num"] = 20 };
        // Taken before any cast, so it holds only the entry "own" and none that codes 5 and 18
        // write under their slot ids.
        string ownStrikes = Json.Text(h.FollowUpStrikes);
        h.Energy = 1000;
        h.MaxEnergy = 1000;
        int id = 9001;
        // A slot for each code, so that no cast ends an earlier status. The sums are speed 10 +
        // 20, reduction 5 + 20 + 30 (codes 25 and 31), damage 7 + 20 and recovery 3 + 5. The eight
        // casts cost 80 energy, more than the bed's 50.
        foreach (var code in new[] { 19, 25, 31, 34, 35, 5, 18, 33 })
            bed.Slot(SkillBed.OneEffect(code, 20), (id++).ToString()).Cast(0);
        Assert.Equal((30, 55, 27, 8), (h.AttackSpeedBonus, h.DamageReductionPercent, h.DamageBonusPercent, h.LifeRecoveryPercent));

        OnScreen.Get<HeroSnapshot>()!.Write(h);
        // A stat change after the snapshot reaches the store too. It must add 1 to the hero's own
        // number, giving 11 for the speed and not 31.
        h.ChangeStat(HeroStat.DamageReductionPercent, 1, StatChange.Add);
        h.ChangeStat(HeroStat.DamageBonusPercent, 1, StatChange.Add);
        h.ChangeStat(HeroStat.AttackSpeedBonus, 1, StatChange.Add);
        Assert.Equal((11, 6, 8, 3), ((int)bed.Store.GetInt("AttSpe"), (int)bed.Store.GetInt("Percentage_def"),
            (int)bed.Store.GetInt("Percentage_att"), (int)bed.Store.GetInt("Restore_percentage")));
        Assert.Equal(ownStrikes, bed.Store.GetString("Att_real"));
        Assert.Equal(1000, bed.Store.GetInt("Max_life"));

        // closed now: the resumed hero has his own numbers and no statuses
        var again = GameHost.Battle(bed.Store, seed: 2);
        var r = OnScreen.Get<Hero>()!;
        Assert.NotSame(h, r);
        Assert.Equal((11, 6, 8, ownStrikes), (r.AttackSpeedBonus, r.DamageReductionPercent, r.DamageBonusPercent, Json.Text(r.FollowUpStrikes)));
        Assert.Empty(TimedStatus.Running(again.Node("Role/RoleBuff")));
    }
}
