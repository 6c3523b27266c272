/*
 * Casts skills on a prepared battle and checks what they cost, what they change and when the slot
 * is ready again. `SkillBed` supplies the hero, the enemy and slots built from JSON records; tests
 * alter a record by replacing text in it. A direct `Cast` shows its result at once, whereas a tap
 * or the automatic rule takes effect in the next frames run by the host. `Fill` is the common
 * measure: 1 just after a cast, falling to 0 when the slot is ready. The last two tests check the
 * slots in the skill bar itself, their labels, colours and layout.
 */
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Statuses;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>Active skills: readiness and payment, the cooldown, automatic casting and every effect code.</summary>
public class SkillTests
{
    /// <summary>One cast of a one-effect skill of value 50 (10 energy), as the changes it makes. The hero
    /// has attack 100, defence 40, 500 of 1000 life and 50 energy; the enemy 100000 life, attack 200, no
    /// defence; statuses tick at once where the effect says so.</summary>
    public static TheoryData<int, string, string> Effects => new()
    {
        { 2, "", "mana 50→40, enemy.life 100000→99950, enemy statuses →2" },
        { 3, "", "mana 50→40, spe_moderate 0→50, enemy statuses →3" },
        { 4, "", "mana 50→40, def_moderate 0→50, enemy statuses →4" },
        { 5, "", "mana 50→40, sp_treatment 0→30, att_real {}→{\"9001\":{\"rand\":100,\"num\":50}}, hero statuses →5" },
        { 6, "", "life 500→550, mana 50→40" },
        { 7, "", "mana 50→40, enemy.life 100000→99950" },
        { 8, "", "max_life 1000→1500, att 100→150, def 40→60, mana 50→40, hero statuses →8" },
        { 9, "", "mana 50→40, num_9 0→1, hero statuses →9" },
        { 10, "", "mana 50→40" },
        { 11, "", "mana 50→40" },
        { 12, "", "mana 50→40" },
        { 13, "", "mana 50→40, dizziness 0→1, enemy statuses →13" },
        { 14, "", "mana 50→40" },
        { 15, ",\"vampire\":20", "life 500→510, mana 50→40, enemy.life 100000→99950" },
        { 16, "", "mana 50→40" },
        { 17, "", "mana 50→40" },
        { 18, "", "mana 50→40, sp_buff_att 0→1, att_real {}→{\"9001\":{\"rand\":15,\"num\":50}}, hero statuses →18" },
        { 19, "", "mana 50→40, vampire 0→100, attSpe 0→50, hero statuses →19" },
        { 20, "", "att 100→150, mana 50→40, hero statuses →20" },
        { 21, "", "life 500→1000, max_life 1000→1500, att 100→150, def 40→60, mana 50→40, hero statuses →21" },
        { 22, "", "mana 50→40, enemy.life 100000→99980, dizziness 0→1, enemy statuses →13" },
        { 23, "", "mana 50→40, enemy.life 100000→99950" },
        { 24, "", "mana 50→40" },
        { 25, "", "mana 50→40, percentage_def 0→50, hero statuses →25" },
        { 26, "", "life 500→1000, mana 50→40" },
        { 27, "", "mana 50→40, shield 0→500" },
        { 28, "", "def 40→60, mana 50→40, counteratt_percentage 0→10, hero statuses →28" },
        { 29, "", "mana 50→40, enemy.life 100000→99950, spe_moderate 0→40, enemy statuses →29" },
        { 30, "", "mana 50→40, enemy.life 100000→99950" },
        { 31, "", "mana 50→40, percentage_def 0→30, spare 0→1, hero statuses →31" },
        { 32, "", "mana 50→40, enemy.life 100000→50000" },
        { 33, "", "max_life 1000→1500, mana 50→40, hero statuses →33" },
        { 34, "", "life 500→100, mana 50→40, percentage_att 0→50, hero statuses →34" },
        { 35, "", "def 40→60, mana 50→40, restore_percentage 0→5, hero statuses →35" },
        { 36, "", "life 500→400, mana 50→90" },
        { 37, "", "mana 50→40, dodge 0→50, hero statuses →37" },
        { 38, "", "mana 50→40, mana_cd_num 0→50, hero statuses →38" },
        { 41, "", "mana 50→40, hero statuses →41" },
        { 43, "", "life 500→550, mana 50→40, enemy.life 100000→99950, enemy statuses →43" },
        { 44, "", "mana 50→40, enemy.att 200→100, enemy statuses →44" },
        { 1, "", "mana 50→40" },
        { 99, "", "mana 50→40" },
    };

    /// <summary>
    /// The expected text lists every difference between two looks at the bed, so an unplanned side
    /// effect fails the row too. Some amounts do not follow the value of 50: code 36 takes 10 % of
    /// the 1000 maximum life and gives 50 energy, so 50 - 10 + 50 = 90. Code 34 takes 40 %, so 500
    /// becomes 100. Code 15 heals 20 % of its 50 damage. Codes that change nothing directly, the
    /// unknown 99 among them, still cost their energy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_code(int code, string extra, string changes)
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot(SkillBed.OneEffect(code, 50, extra));
        var before = bed.Look();
        slot.Cast(0);
        Assert.Equal(changes, SkillBed.Diff(before, bed.Look()));
        // No frame has run since the cast, so the cooldown is still whole. The empty log shows
        // that even a code without an effect is not reported as an error.
        Assert.Equal(1, slot.Fill);
        Assert.Empty(bed.Host.Runtime.LogLines);
    }

    [Fact]
    public void A_strike_with_the_heros_skill_modifiers_heals_gains_energy_and_stuns()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot(SkillBed.OneEffect(7, 50));
        bed.Role.SlashHealPercent = 30;
        bed.Role.SlashEnergy = 5;
        bed.Role.SlashStunSeconds = 2;
        bed.Role.SkillHealBonusPercent = 100;
        var before = bed.Look();
        slot.Cast(0);
        // heal 100 x 30 / 100 = 30, doubled by the skill-heal bonus; 5 energy back; a stun of 2 seconds
        Assert.Equal("life 500→560, mana 50→45, enemy.life 100000→99950, dizziness 0→1, enemy statuses →13", SkillBed.Diff(before, bed.Look()));
        // The stun writes its own length into the slot's record, over the 5 seconds that stood
        // there, so a cast can change the record it was read from.
        Assert.Equal(2, Json.Int(slot.SkillRecord!["buff_time"]));
    }

    /// <summary>
    /// Level 3 is two steps above level 1: 10 + 2 x 5 = 20 % of the 1000 maximum life, which takes
    /// 500 to 700. Counting the level itself would give 25 %.
    /// </summary>
    [Fact]
    public void The_value_grows_by_the_level_increase_for_every_level_above_1()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot("""{"consume":0,"time":5.0,"num":[{"type":26,"num":10}],"lev":[{"num":5}]}""", level: 3);
        slot.Cast(0);
        Assert.Equal(500 + 1000 * 20 / 100, bed.Role.Life);
    }

    [Fact]
    public void A_cooling_slot_ignores_taps_and_a_ready_one_needs_the_energy_unless_the_cast_is_free()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot(SkillBed.OneEffect(6, 50, "").Replace("\"consume\":10", "\"consume\":60"));
        var node = slot.Node;
        bed.Host.Runtime.TapNode(node);
        bed.Host.Frames(1);
        Assert.Equal((0f, 500, 50), (slot.Fill, bed.Role.Life, bed.Role.Energy));  // 50 energy, costs 60

        // Makes the next cast free. The cost label has to follow at once, showing 0 in white
        // although 50 energy would not pay the usual 60.
        bed.Role.SkillRefresh("9001", 1);
        Assert.Equal(("0", FloatingText.White), (slot.CostLabel!.Text, slot.CostLabel.Colour));
        bed.Host.Runtime.TapNode(node);
        bed.Host.Frames(1);
        // The heal of 50 arrives, no energy is taken and the free cast is used up, so the label
        // returns to 60 in red.
        Assert.Equal((550, 50, 0), (bed.Role.Life, bed.Role.Energy, slot.NextCastFree));
        Assert.True(slot.Fill > 0.99f, "the free cast starts the cooldown");
        Assert.Equal(("60", FloatingText.Red), (slot.CostLabel.Text, slot.CostLabel.Colour));

        // Now the energy would cover the cost, which leaves the cooldown as the only reason for
        // the tap to be ignored.
        bed.Role.Energy = 100;
        bed.Host.Runtime.TapNode(node);
        bed.Host.Frames(1);
        Assert.Equal((550, 100), (bed.Role.Life, bed.Role.Energy));   // still cooling: nothing
        Assert.True(slot.Fill > 0.99f);
    }

    /// <summary>
    /// The doubling needs both the record's `spare` flag and the hero's `DoubleCast`. With both,
    /// two strikes of 50 take 100 life for a single payment of 10. With `DoubleCast` back at 0 the
    /// same slot strikes once: 99900 - 50 = 99850.
    /// </summary>
    [Fact]
    public void A_spare_skill_runs_its_effects_twice_pays_once_and_cools_once()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot(SkillBed.OneEffect(30, 50, ",\"spare\":1"));
        bed.Role.DoubleCast = 1;
        slot.Cast(0);
        Assert.Equal((99900f, 40, 1f), (bed.Enemy.Life, bed.Role.Energy, slot.Fill));
        bed.Role.DoubleCast = 0;
        slot.EndCooldown();
        slot.Cast(0);
        Assert.Equal((99850f, 30), (bed.Enemy.Life, bed.Role.Energy));
    }

    /// <summary>
    /// The choices 0 to 3 stand for 25, 50, 75 and 100 %. Kind 1 needs life below the threshold and
    /// kind 2 energy above it, both strictly, so 25 energy of 100 does not pass a threshold of 25
    /// and 26 does. Kind 0 ignores the threshold.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 260, 100, false)]   // life 26 %: not below 25
    [InlineData(1, 0, 249, 100, true)]
    [InlineData(1, 1, 499, 100, true)]    // threshold 50
    [InlineData(2, 0, 1000, 26, true)]    // energy above 25 %
    [InlineData(2, 0, 1000, 25, false)]
    [InlineData(2, 2, 1000, 76, true)]
    [InlineData(2, 3, 1000, 100, false)]  // energy never exceeds 100 %
    [InlineData(0, 3, 1000, 100, true)]   // whenever ready
    [InlineData(7, 0, 1, 100, false)]     // an unknown kind never casts
    public void Automatic_casting_by_kind_and_threshold(int kind, int choice, int life, int mana, bool casts)
    {
        var bed = SkillBed.Make();
        // With a cost of 0 the payment cannot refuse a cast, so a slot that stays empty shows the
        // decision of the rule alone.
        var slot = bed.Slot(SkillBed.OneEffect(10, 50).Replace("\"acc_type\":0", "\"acc_type\":" + kind).Replace("\"consume\":10", "\"consume\":0"));
        bed.Enemy.Stunned = 1;
        bed.Role.Life = life;
        bed.Role.Energy = mana;
        (slot.AutoCast, slot.AutoCastThresholdChoice) = (1, choice);
        bed.Host.Frames(2);
        Assert.Equal(casts, slot.Fill > 0);
    }

    /// <summary>
    /// The label shows the remaining seconds rounded down: after 8.5 of 10 seconds 1.5 are left and
    /// it reads 1, after 9.1 it reads 0 while the slot still cools. Only when the wait is over does
    /// the text become empty, so "0" does not mean ready.
    /// </summary>
    [Fact]
    public void The_label_shows_0_in_the_last_second_and_a_cut_of_1_makes_10_seconds_last_9()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot(SkillBed.OneEffect(10, 0).Replace("\"consume\":10", "\"consume\":0"));
        var label = slot.CooldownText!.Label!;
        bed.Still();
        slot.Cast(0);
        bed.Host.Seconds(8.5);
        Assert.Equal("1", label.Text);
        bed.Host.Seconds(0.6);
        Assert.Equal("0", label.Text);
        bed.Host.Seconds(1);
        Assert.Equal((0f, ""), (slot.Fill, label.Text));

        // Cuts are kept by slot id and counted in seconds. With 1 second cut, 8.9 seconds leave
        // 0.1 on a slot that is over by 9.1.
        bed.Role.CooldownCuts["9001"] = 1;
        slot.Cast(0);
        bed.Host.Seconds(8.9);
        Assert.Equal("0", label.Text);
        bed.Host.Seconds(0.2);
        Assert.Equal((0f, ""), (slot.Fill, label.Text));
    }

    /// <summary>
    /// The energy is paid before the life cost is tested. At exactly 100 life the effect fails, and
    /// the slot is ready again with 10 energy gone. At 101 the cast leaves 1 life, and the energy
    /// goes 40 - 10 + 50 = 80.
    /// </summary>
    [Fact]
    public void A_life_cost_equal_to_the_life_left_fails_the_slot_is_ready_and_the_energy_stays_spent()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot(SkillBed.OneEffect(36, 50));
        bed.Role.Life = 100;   // exactly 10 % of 1000
        slot.Cast(0);
        Assert.Equal((100, 40, 0f), (bed.Role.Life, bed.Role.Energy, slot.Fill));
        bed.Role.Life = 101;
        slot.Cast(0);
        Assert.Equal((1, 80, 1f), (bed.Role.Life, bed.Role.Energy, slot.Fill));
    }

    [Fact]
    public void Effect_109_readies_every_other_slot_and_keeps_its_own_cooling()
    {
        var bed = SkillBed.Make();
        // The list is fixed here, before the slot with effect 109 joins the hero's slots, so it
        // holds only the others.
        var others = bed.Role.SkillSlots().ToList();
        // Free casts set the slots cooling whatever they cost, without draining the energy that
        // effect 109 needs.
        foreach (var s in others) { s.NextCastFree = 1; s.Cast(0); }
        Assert.All(others, s => Assert.Equal(1f, s.Fill));
        var slot = bed.Slot(SkillBed.OneEffect(109, 0));
        slot.Cast(0);
        Assert.All(others, s => Assert.Equal(0f, s.Fill));
        Assert.Equal(1f, slot.Fill);
    }

    /// <summary>
    /// If the old status were left running, the reduction would stand at 50 + 50 = 100. Ending it
    /// takes off 50 before the new one adds its own, and a single status remains on the hero.
    /// </summary>
    [Fact]
    public void A_second_cast_ends_the_running_status_first()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot(SkillBed.OneEffect(25, 50));
        slot.Cast(0);
        var first = slot.LastStatus!;
        Assert.Equal(50, bed.Role.DamageReductionPercent);
        slot.EndCooldown();
        slot.Cast(0);
        Assert.True(first.Ended);
        Assert.NotSame(first, slot.LastStatus);
        Assert.Equal(50, bed.Role.DamageReductionPercent);
        Assert.Single(bed.HeroStatuses);
    }

    [Fact]
    public void Effect_23_wakes_the_passives()
    {
        var bed = SkillBed.Make();
        // A `buff_time` of 1 lets the 5 checked below be traced to the weakening, which writes its
        // own length into the record.
        var slot = bed.Slot(SkillBed.OneEffect(23, 50).Replace("\"buff_time\":5.0", "\"buff_time\":1.0"));
        var other = bed.Role.SkillSlots().First();
        other.NextCastFree = 1;
        other.Cast(0);
        // Read after the other slot's cast, whose effect may have touched the enemy, so that the
        // difference belongs to effect 23 alone.
        float life = bed.Enemy.Life;
        bed.Store.SetString("role3", "{\"1013\":1}");
        bed.Role.PassiveMarkers["1314"] = 1;
        bed.Role.CriticalChance = 70;   // with 30 more from passive 1013: always critical
        slot.Cast(0);
        // the critical strike: 50 x 150 %; a weakening of 20 % of the enemy's attack, for 5 seconds
        Assert.Equal(life - 75, bed.Enemy.Life);
        // 20 % of 200 is 40, leaving 160. The status behind it is of kind 1013, the same number as
        // the passive put in the store.
        Assert.Equal(200 - 40f, bed.Enemy.Attack);
        Assert.Equal(5, Json.Int(slot.SkillRecord!["buff_time"]));
        Assert.Equal([1013], bed.EnemyStatuses.Select(s => (int)s.Kind));
        // every slot a second shorter, this one still just cast
        Assert.Equal(1f, slot.Fill);
        // One second off a cooldown lowers the fill by 1 / its length, so a 10 second slot would
        // go from 1 to 0.9. The margin covers float rounding.
        Assert.InRange(other.Fill, 1 - 1 / other.Cooldown - 0.001f, 1 - 1 / other.Cooldown + 0.001f);
    }

    /// <summary>
    /// Two effects with one `lev` entry do not match. The first effect has an entry and could run,
    /// so unchanged life and energy show that the whole record is checked before anything is paid
    /// or applied. The player gets a prompt, and a single log line names the slot and the field.
    /// </summary>
    [Fact]
    public void A_malformed_record_casts_nothing_and_says_so()
    {
        var bed = SkillBed.Make();
        var slot = bed.Slot("""{"consume":10,"time":5.0,"num":[{"type":26,"num":10},{"type":6,"num":10}],"lev":[{"num":5}]}""");
        bed.Host.Runtime.TapNode(slot.Node);
        bed.Host.Frames(1);
        Assert.Equal((500, 50, 0f), (bed.Role.Life, bed.Role.Energy, slot.Fill));
        Assert.Equal("技能数据有误，无法施放", bed.Host.Node("Prompt").FirstLabel()!.Text);
        Assert.Single(bed.Host.Runtime.LogLines, l => l.Contains("9001") && l.Contains("lev"));
    }

    /// <summary>
    /// The four skills cost 90 of the 100 energy together. The 10 left over splits the remaining
    /// cost labels into payable and too dear.
    /// </summary>
    [Fact]
    public void Four_taps_cool_four_slots_put_two_statuses_on_each_side_and_turn_the_short_costs_red()
    {
        var store = GameHost.NewRun(2);
        store.SetInt("plot", 9);
        var host = GameHost.Battle(store);
        store.SetString("skill", Desktop.SkillScreenTests.Skills);
        host = GameHost.Battle(store);   // the run opened again, with these skills
        var role = OnScreen.Get<Hero>()!;
        Assert.Equal(100, role.Energy);
        foreach (var id in new[] { "1201", "1204", "1208", "1302" }) host.Tap("Role/Bottom/BottomSkill/Skill" + id);
        Assert.Equal(10, role.Energy);
        // The lists are compared in order, so this also fixes the order in which statuses stand in
        // their rows, not only which ones run.
        Assert.Equal([2, 3], TimedStatus.Running(host.Node("Enemy/NegativeBuff")).Select(s => (int)s.Kind));
        Assert.Equal([38, 19], TimedStatus.Running(host.Node("Role/RoleBuff")).Select(s => (int)s.Kind));
        foreach (var slot in role.SkillSlots())
        {
            bool cast = slot.Id is "1201" or "1204" or "1208" or "1302";
            // The comparison `>` binds tighter than `==`, so this reads as cast == (fill > 0.9).
            Assert.True(cast == slot.Fill > 0.9f, slot.Id + " fill " + slot.Fill);
            // The cast to int drops the fraction, which is how the label rounds. A slot that is
            // not cooling must show an empty text, not 0.
            Assert.Equal(cast ? ((int)(slot.Fill * slot.Cooldown)).ToString() : "", slot.CooldownText!.Label!.Text);
            // Energy equal to the cost is enough for white, as slot 1208 shows with a cost of 10
            // and 10 left.
            Assert.Equal(role.Energy >= slot.EnergyCost ? FloatingText.White : FloatingText.Red, slot.CostLabel!.Colour);
        }
        Assert.Equal(FloatingText.Red, host.Node("Role/Bottom/BottomSkill/Skill1202/Num/Neng").Label!.Colour);   // 15 energy
        Assert.Equal(FloatingText.White, host.Node("Role/Bottom/BottomSkill/Skill1208/Num/Neng").Label!.Colour); // 10 energy
    }

    [Fact]
    public void Fifteen_slots_fit_the_skill_bar_and_the_screen_without_overlapping()
    {
        var bed = SkillBed.Make();
        // Fills up from however many slots the bed already has, and numbers the new ones by
        // position so that their ids differ.
        for (int i = bed.Role.SkillSlots().Count(); i < 15; i++) bed.Slot(SkillBed.OneEffect(10, 0), (9000 + i).ToString());
        var slots = bed.Role.SkillSlots().Select(s => s.Node).ToList();
        Assert.Equal(15, slots.Count);
        var bar = bed.Host.Node("Role/Bottom/BottomSkill").WorldRect;
        var boxes = slots.Select(n => (n.Name, slot: n.WorldRect, badge: n.Find("Num")!.WorldRect)).ToList();
        foreach (var (name, slot, badge) in boxes)
        {
            // The lower edge is held to 1280 as well as to the bar, because a bar reaching below
            // the screen would otherwise let its slots do the same.
            foreach (var r in new[] { slot, badge })
                Assert.True(r.X >= bar.X && r.Right <= bar.Right && r.Y >= bar.Y && r.Bottom <= Math.Min(bar.Bottom, 1280), $"{name} at {r} leaves the bar {bar}");
            // The badge may rise above its slot, since its top edge is not compared with the
            // slot's. The left, right and lower edges must stay inside.
            Assert.True(badge.X >= slot.X && badge.Right <= slot.Right && badge.Bottom <= slot.Bottom, $"{name}'s badge sticks out");
        }
        // Takes every pair once. Slots may touch: an overlap counts only when the shared rectangle
        // has both width and height.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].slot.Intersect(boxes[j].slot) is { W: > 0, H: > 0 }, $"{boxes[i].Name} and {boxes[j].Name} overlap");
    }
}
