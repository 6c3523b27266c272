/*
 * Checks mercenary skills by writing made-up records into the loaded Talent table and making units
 * whose templates name them. Active, Passive and Skills build the JSON, MercenaryBed puts the
 * units in the hero's row, and the host is then run for frames or seconds. The order matters: a
 * skill record must be in the table before the unit that uses it is made. An active skill counts
 * its elapsed cooldown in spe_time and fires when that has reached time and the watched life is at
 * or below the threshold; results are read from the units, the enemy and their running statuses.
 */
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Battle.Statuses;

namespace Tower.Game.Tests.Battle;

/// <summary>Mercenary skills: unlocking by level, passives, active skills and their life conditions,
/// the group skills, their statuses and the halos.</summary>
public class MercenarySkillTests
{
    /// <summary>An active skill of one effect with a cooldown of 2 seconds, watching the life given.</summary>
    static string Active(int code, int value, int lifeType, int life, string extra = "") =>
        $$"""{"type":1,"lv":1,"num":[{"type":{{code}},"num":{{value}}}],"time":2.0,"spe_time":0.0,"life_type":{{lifeType}},"life":{{life}},"ico":74,"name":"试技","describe":"","buff_time":3.0,"att_time":1.0{{extra}}}""";

    /// <summary>
    /// The effects are one or more JSON objects separated by commas, without the brackets. All
    /// times are zero because a passive works when the unit is made, not on a cooldown.
    /// </summary>
    static string Passive(string effects) =>
        $$"""{"type":2,"lv":1,"num":[{{effects}}],"time":0.0,"spe_time":0.0,"life_type":0,"life":0,"ico":69,"name":"试被动","describe":"","buff_time":0.0,"att_time":0.0}""";

    /// <summary>
    /// Gives a member to append to a template, with the leading comma that Template accepts: (9201,
    /// 1) becomes ,"skill":[{"id":9201,"lv":1}]. It replaces the template's empty skill list, and
    /// further members can be joined on after it.
    /// </summary>
    static string Skills(params (int id, int lv)[] skills) =>
        ",\"skill\":[" + string.Join(",", skills.Select(s => $"{{\"id\":{s.id},\"lv\":{s.lv}}}")) + "]";

    [Fact]
    public void A_skill_above_the_units_level_is_not_added_and_an_active_one_is_a_ready_copy_of_its_record()
    {
        var m = MercenaryBed.Make();
        var strike = m.Skill("9201", Active(1, 50, 1, 100));
        m.Skill("9202", Passive("""{"type":2,"num":30}"""));
        var unit = m.Unit(MercenaryBed.Template(9, extra: Skills((9201, 1), (9202, 2))));
        var copy = Assert.Single(unit.ActiveSkills!).AsObject();
        Assert.NotSame(strike, copy);
        // The copy starts with spe_time equal to its cooldown of 2 seconds and so is ready at
        // once. The table's record stays at 0, as units must not share one running cooldown.
        Assert.Equal((2.0, 0.0), (Json.Float(copy["spe_time"]), Json.Float(strike["spe_time"])));
        Assert.Equal(0, unit.BlockChance);
        // Passive wrote lv 1, and the table now reads 2: making the unit writes the template's
        // unlock level into the shared record, even for a skill it withholds.
        Assert.Equal(2, Json.Int(((JsonObject)m.Data.TalentTable!.Record["mercenarySkill"]!)["9202"]!["lv"]));

        var higher = m.Unit(MercenaryBed.Template(10, extra: Skills((9201, 1), (9202, 2))), lv: 2);
        // At level 2 the passive counts too, giving 30 block, but it does not join the list of
        // active skills.
        Assert.Equal((1, 30), (higher.ActiveSkills!.Count, higher.BlockChance));
    }

    [Fact]
    public void Passives_raise_the_units_numbers_once()
    {
        var m = MercenaryBed.Make();
        // Each value is different so that a mix-up shows. Codes 3 and 4 each set a pair, the
        // ordinary and the skill number: 10 for damage bonus and 15 for reduction. Code 99 carries
        // a 7 that must turn up in none of the numbers checked.
        var stand = m.Skill("9203", Passive("""{"type":2,"num":5},{"type":3,"num":10},{"type":4,"num":15},{"type":5,"num":20},{"type":8,"num":0},{"type":13,"num":25},{"type":15,"num":0},{"type":99,"num":7}"""));
        var unit = m.Unit(MercenaryBed.Template(9, extra: Skills((9203, 1))));
        Assert.Equal((5, 10, 10, 15, 15, 20, 1, 25), (unit.BlockChance, unit.DamageBonusPercent, unit.SkillDamageBonusPercent, unit.DamageReductionPercent,
            unit.SkillDamageReductionPercent, unit.LifeRecoveryPercent, unit.Taunting, unit.DodgeChance));
        // Here the unit keeps the table's own record, unlike an active skill, which is copied.
        Assert.Same(stand, unit.LastStandSkill);
    }

    /// <summary>Two extra-defence elements: 20 and then 40 points, each adding its share of the hero's
    /// defence (40) at once; a recomputation counts the 40 points once in the unit's own defence.</summary>
    [Fact]
    public void Two_extra_defence_elements_give_40_points()
    {
        var m = MercenaryBed.Make();
        m.Skill("9204", Passive("""{"type":16,"num":20},{"type":16,"num":20}"""));
        var unit = m.Unit(MercenaryBed.Template(9, extra: Skills((9204, 1))));
        // The first element brings the total to 20 percent and adds 8 of the hero's 40; the second
        // brings it to 40 percent and adds 16. That makes 64.
        Assert.Equal((40, 40 + 8 + 16), (unit.SkillDefencePercent, unit.Defence));
        m.Role.RefreshMercenaries();
        // The recomputation starts afresh from the hero's 40 and gives 56, so the defence drops
        // from 64 here.
        Assert.Equal(40 * (100 + 40) / 100, unit.Defence);
    }

    /// <summary>A strike of 10 percent of the unit's attack (100): 10 damage each time it fires.</summary>
    [Fact]
    public void An_active_skill_watching_full_life_fires_on_every_cooldown()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        m.Role.AttackTimer = -100;     // the hero holds his blows
        m.Skill("9205", Active(1, 10, 1, 100));
        m.Unit(MercenaryBed.Template(9, extra: Skills((9205, 1))));
        float before = m.Enemy.Life;
        m.Bed.Host.Seconds(5.1);     // at once, after 2 and after 4 seconds
        Assert.Equal(3 * 10, before - m.Enemy.Life);
    }

    [Fact]
    public void An_active_skill_watching_half_life_waits_for_it_and_then_fires_at_once()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        m.Skill("9206", Active(6, 10, 1, 50));
        var unit = m.Unit(MercenaryBed.Template(9, extra: Skills((9206, 1))));
        // 510 of 1000 is 51 percent, just above the threshold of 50, so the skill must hold back
        // however long its cooldown has been over.
        unit.Life = 510;
        m.Bed.Host.Seconds(5);
        Assert.Equal(510, unit.Life);
        var skill = unit.ActiveSkills![0]!;
        Assert.True(Json.Float(skill["spe_time"]) > 2, "the cooldown is over and waits");
        // Exactly 50 percent qualifies. The heal is 10 percent of the maximum of 1000, hence 600
        // in the very next frame.
        unit.Life = 500;
        m.Bed.Host.Frames(1);
        Assert.Equal(600, unit.Life);
        // Firing sets the count back to zero, and one frame has added next to nothing since.
        Assert.True(Json.Float(skill["spe_time"]) < 0.1);
    }

    /// <summary>What a ready skill of its own life does, by effect code (value 30, unit of 1000 life at 400).</summary>
    [Theory]
    [InlineData(1, "enemy 30", "", true)]
    [InlineData(4, "", "4", true)]
    [InlineData(6, "life 300", "", true)]
    [InlineData(7, "dodge 30", "7", true)]
    [InlineData(12, "enemy 30, stunned", "", true)]
    [InlineData(14, "taunts, reduction 30", "14", true)]
    [InlineData(3, "", "", true)]
    [InlineData(8, "", "", false)]     // a group heal's code on a skill of its own life: nothing, and it waits on
    public void A_skill_of_its_own_life_by_effect_code(int code, string change, string status, bool restarts)
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        m.Role.Attack = 0;
        m.Role.AttackTimer = -100;     // the hero holds his blows
        m.Skill("9207", Active(code, 30, 1, 100));
        var unit = m.Unit(MercenaryBed.Template(9, extra: Skills((9207, 1))));
        unit.Life = 400;
        float enemy = m.Enemy.Life;
        m.Bed.Host.Frames(1);
        var changes = new List<string>();
        if (enemy - m.Enemy.Life > 0) changes.Add("enemy " + (enemy - m.Enemy.Life));
        // Freeze has already set Stunned to 1, so the flag alone proves nothing and is listed for
        // code 12 only. The stun itself is proved further down by the status running on the enemy.
        if (m.Enemy.Stunned == 1 && code == 12) changes.Add("stunned");
        if (unit.Life != 400) changes.Add("life " + (unit.Life - 400));
        if (unit.DodgeChance != 0) changes.Add("dodge " + unit.DodgeChance);
        if (unit.Taunting == 1) changes.Add("taunts");
        // Code 4 raises the reduction as well, but it is left out of the list and has its own
        // check at the end.
        if (unit.DamageReductionPercent != 0 && code != 4) changes.Add("reduction " + unit.DamageReductionPercent);
        Assert.Equal(change, string.Join(", ", changes));
        // The kind of a status has the same number as the effect code that made it, so the two can
        // be compared directly.
        Assert.Equal(status, string.Join(" ", TimedStatus.Running(unit.Node.Find("MerBuff")).Select(s => (int)s.Kind)));
        // The count starts at 2 and falls below 1 only if the skill fired. Code 3 changes nothing
        // visible and still restarts; code 8 does not fire and keeps counting up.
        Assert.Equal(restarts, Json.Float(unit.ActiveSkills![0]!["spe_time"]) < 1);
        if (code == 12) Assert.Equal("12", string.Join(" ", TimedStatus.Running(m.Enemy.Node.Find("NegativeBuff")).Select(s => (int)s.Kind)));
        if (code == 4) Assert.Equal(30, unit.DamageReductionPercent);
    }

    /// <summary>A group heal (8: 20 percent of the healer's 1000 life) reaches the first unit, in row order,
    /// at or below 50 percent, even when others qualify too; with nobody low it waits.</summary>
    [Fact]
    public void A_group_heal_reaches_the_first_qualifying_unit_only()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        // Life type 2 watches the units in the row instead of the bearer's own life.
        m.Skill("9208", Active(8, 20, 2, 50));
        var first = m.Unit(MercenaryBed.Template(1011, 1));
        var second = m.Unit(MercenaryBed.Template(1012, 1));
        var third = m.Unit(MercenaryBed.Template(1013, 1));
        var healer = m.Unit(MercenaryBed.Template(1014, 1, Skills((9208, 1)) + ",\"life\":100"));
        (first.Life, second.Life, third.Life) = (900, 400, 300);
        m.Bed.Host.Frames(1);
        // The second unit gains 200, which is 20 percent of 1000. The third is lower still and
        // gets nothing, because row order decides and not need.
        Assert.Equal((900, 600, 300), (first.Life, second.Life, third.Life));
        second.Life = 900;
        third.Life = 510;
        // With everybody above 50 percent, three seconds take the cooldown past its 2 seconds, so
        // the skill is due and only the life condition keeps it waiting.
        m.Bed.Host.Seconds(3);
        Assert.Equal(510, third.Life);
        Assert.True(Json.Float(healer.ActiveSkills![0]!["spe_time"]) > 2);
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void A_unit_at_30_of_100_qualifies_for_a_group_skill_of_30(int life, bool healed)
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        m.Skill("9209", Active(8, 10, 2, 30));
        var low = m.Unit(MercenaryBed.Template(1011, 1, ",\"life\":10"));    // 10 percent of the hero's 1000
        m.Unit(MercenaryBed.Template(1012, 1, Skills((9209, 1))));
        low.Life = life;
        m.Bed.Host.Frames(1);
        // The healer gives 10 percent of its own 1000 life, which is 100. Added to 30 that would
        // be 130, and the target's maximum cuts it to 100.
        Assert.Equal(healed ? 100 : life, low.Life);
    }

    /// <summary>The group skills' statuses and heals on the unit they reach, by code.</summary>
    [Theory]
    [InlineData(9, "9", 450)]     // heal over time: 5 percent of the target's life at once
    [InlineData(10, "10", 400)]   // damage reduction
    [InlineData(11, "11", 1000)]  // a full heal by the healer's life, then no damage for a while
    public void A_group_skills_status_is_put_on_the_unit_it_reaches(int code, string status, int life)
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        // The longer cooldown keeps the skill from firing a second time within the 3.1 seconds
        // watched, which would renew the status. A new unit's skill starts ready, so the first
        // firing still comes at once.
        m.Skill("9210", Active(code, 5, 2, 50).Replace("\"time\":2.0", "\"time\":10.0"));
        var target = m.Unit(MercenaryBed.Template(1011, 1));
        var healer = m.Unit(MercenaryBed.Template(1012, 1, Skills((9210, 1))));
        target.Life = 400;
        m.Bed.Host.Frames(1);
        // Code 9 adds 5 percent of 1000 to the 400 at once. Code 11 would add the healer's 1000
        // and stops at the target's maximum.
        Assert.Equal(life, target.Life);
        Assert.Equal(status, string.Join(" ", TimedStatus.Running(target.Node.Find("MerBuff")).Select(s => (int)s.Kind)));
        Assert.Empty(TimedStatus.Running(healer.Node.Find("MerBuff")));
        if (code == 10) Assert.Equal((5, 5), (target.DamageReductionPercent, target.SkillDamageReductionPercent));
        if (code == 11)
        {
            // Five times the unit's life, so surviving untouched can only come from the status.
            target.TakeDamage(5000);
            Assert.Equal(1000, target.Life);
        }
        // Just past the 3 seconds of buff_time, when the status must be gone and have taken back
        // the numbers it raised.
        m.Bed.Host.Seconds(3.1);
        Assert.Empty(TimedStatus.Running(target.Node.Find("MerBuff")));
        Assert.Equal((0, 0, 0), (target.DamageReductionPercent, target.SkillDamageReductionPercent, target.HolyShield));
        // a tick every second while it lasts
        if (code == 9) Assert.InRange(target.Life, 450 + 2 * 50, 450 + 3 * 50);
    }

    [Fact]
    public void A_halo_puts_its_icon_on_every_unit_present_once_and_is_recorded()
    {
        var m = MercenaryBed.Make();
        m.Skill("9211", """{"type":3,"lv":1,"num":[{"type":0,"num":0}],"time":0.0,"spe_time":0.0,"life_type":0,"life":0,"ico":72,"name":"试光环","describe":"","buff_time":0.0,"att_time":0.0}""");
        var before = m.Unit(MercenaryBed.Template(1011, 1));
        var fallen = m.Unit(MercenaryBed.Template(1012, 1, ",\"time_all\":100"));
        // Far more than its 1000 life, so this unit is down when the halo's bearer arrives and
        // must still get the icon.
        fallen.TakeDamage(1e7f);
        var bearer = m.Unit(MercenaryBed.Template(1013, 1, Skills((9211, 1))));
        var after = m.Unit(MercenaryBed.Template(1014, 1));
        // The icons are handed out when the bearer is made, so a unit that joins later has none
        // until another bearer comes.
        foreach (var (unit, icons) in new[] { (before, 1), (fallen, 1), (bearer, 1), (after, 0) })
            Assert.Equal(icons, unit.Node.Find("MerBuff")!.Children.Count(c => !c.IsDestroyed));
        // The record is kept by the bearer's template id and then by skill id.
        var halo = JsonNode.Parse(m.Store.GetString("halo"))!;
        Assert.Equal("试光环", Json.Str(halo["1013"]!["9211"]!["name"]));

        // a marker, not a status: it never runs out and no floor change ends it
        m.Bed.Host.Seconds(3);
        Assert.NotNull(before.Node.Find("MerBuff/Halo9211"));
        Assert.Empty(TimedStatus.Running(before.Node.Find("MerBuff")));

        // the same halo again (a second bearer) leaves one icon on each
        m.Unit(MercenaryBed.Template(1015, 1, Skills((9211, 1))));
        // The icon already there is not doubled, while the unit that came after the first bearer
        // now gets its first one.
        Assert.Equal(1, before.Node.Find("MerBuff")!.Children.Count(c => !c.IsDestroyed));
        Assert.Equal(1, after.Node.Find("MerBuff")!.Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void A_unit_whose_maximum_life_is_0_counts_as_at_0_percent_and_does_not_break_the_frame()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        m.Skill("9212", Active(6, 10, 1, 50));
        // With no maximum life a plain floating-point share would be 0 / 0, which is not a number
        // and compares false with any threshold, so the skill would wait for ever.
        var unit = m.Unit(MercenaryBed.Template(9, extra: Skills((9212, 1)) + ",\"life\":0"));
        Assert.Equal(0, unit.MaxLife);
        m.Bed.Host.Seconds(2.5);
        Assert.Empty(m.Bed.Host.Runtime.LogLines);
        // Firing at once and again after 2 seconds leaves about half a second on the count; a
        // skill that never fired would stand at about 4.5.
        Assert.True(Json.Float(unit.ActiveSkills![0]!["spe_time"]) < 2, "the skill fired, as at 0 percent");
    }

    [Fact]
    public void The_stun_of_a_mercenary_skill_ends_at_the_floor_change_by_its_own_rule()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        // A stun of 30 seconds cannot run out by itself during the test, so its end must come from
        // the floor change.
        m.Skill("9213", Active(12, 10, 1, 100, "").Replace("\"buff_time\":3.0", "\"buff_time\":30.0"));
        m.Unit(MercenaryBed.Template(9, extra: Skills((9213, 1))));
        // Takes back the flag set by Freeze, so that a 1 seen after the next frame comes from the
        // skill.
        m.Enemy.Stunned = 0;
        m.Bed.Host.Frames(1);
        var stun = Assert.Single(TimedStatus.Running(m.Enemy.Node.Find("NegativeBuff")));
        Assert.Equal((12, 2, 1), ((int)stun.Kind, (int)stun.MadeBy, m.Enemy.Stunned));
        // The blow kills the enemy and so brings on the floor change. The status was fetched
        // beforehand, so its Ended flag can still be read afterwards.
        m.Enemy.TakeDamage(1e9f, HitKind.Normal, 2);
        Assert.True(stun.Ended);
        Assert.Equal(0, m.Enemy.Stunned);
    }
}
