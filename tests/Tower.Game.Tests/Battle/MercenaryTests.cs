using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle.Statuses;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Battle;

/// <summary>Mercenary units: their numbers, blows, the hits they take, falling, coming back, fading,
/// their copies, the enemy's choice of target and the hero's row.</summary>
public class MercenaryTests
{
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 5)]      // level 2: 5 points more of the hero's numbers
    [InlineData(3, 20, 30)]    // and the extra points
    public void A_new_unit_takes_its_shares_of_the_hero_at_its_level(int lv, int ewsx, int k)
    {
        var m = MercenaryBed.Make();
        var unit = m.Unit(MercenaryBed.Template(9, extra: ",\"att\":50,\"def\":80,\"life\":120"), lv, ewsx);
        Assert.Equal((100 * (50 + k) / 100, 40 * (80 + k) / 100, 1000 * (120 + k) / 100), (unit.Attack, unit.Defence, unit.MaxLife));
        Assert.Equal((unit.MaxLife, 1, lv, "mercenary9"), (unit.Life, unit.Copies, unit.Level, unit.Node.Name));
        Assert.Equal(unit.Life + "/" + unit.MaxLife, m.Bed.Host.Node("Role/Mercenarys/mercenary9/EnemyRed/EnemyText").Label!.Text);
        Assert.Equal("试兵9", m.Bed.Host.Node("Role/Mercenarys/mercenary9/Name").Label!.Text);
    }

    [Fact]
    public void Summons_take_the_heros_passives_on_their_bonus_and_reduction_and_hired_ones_do_not()
    {
        var m = MercenaryBed.Make();
        m.Store.SetString("role3", """{"1010":10,"1012":15}""");
        var summon = m.Unit(MercenaryBed.Template(9, 2, ",\"percentage_att\":5,\"percentage_def\":5"));
        var hired = m.Unit(MercenaryBed.Template(1009, 1, ",\"percentage_att\":5,\"percentage_def\":5"));
        Assert.Equal((15, 20), (summon.DamageBonusPercent, summon.DamageReductionPercent));
        Assert.Equal((5, 5), (hired.DamageBonusPercent, hired.DamageReductionPercent));
    }

    /// <summary>Three copies of attack 100 against no defence: each strike 40 percent weaker; with a bonus
    /// of 10 the attack grows by 10 percent from copy to copy before the cut.</summary>
    [Theory]
    [InlineData(0, 1, 100)]
    [InlineData(10, 1, 110)]
    [InlineData(0, 3, 60 + 60 + 60)]
    [InlineData(10, 3, 66 + 73 + 80)]     // 110 - 44, 121 - 48, 133 - 53
    [InlineData(0, 2, 65 + 65)]           // two copies: 35 percent off
    public void Copies_strike_one_after_the_other(int bonus, int copies, int damage)
    {
        var m = MercenaryBed.Make();
        var unit = m.Unit(MercenaryBed.Template(9, extra: $",\"percentage_att\":{bonus}"));
        unit.Copies = copies;
        float before = m.Enemy.Life;
        unit.Strike(100);
        Assert.Equal(damage, before - m.Enemy.Life);
    }

    [Theory]
    [InlineData(4, 2, 3, 3)]    // hero 4's summons give him a point of energy a copy
    [InlineData(4, 1, 3, 0)]
    [InlineData(3, 2, 3, 0)]
    public void Hero_4s_summons_give_him_energy(int hero, int type, int copies, int energy)
    {
        var m = MercenaryBed.Make(hero);
        var unit = m.Unit(MercenaryBed.Template(9, type));
        unit.Copies = copies;
        int before = m.Role.Energy;
        unit.Strike(10);
        Assert.Equal(energy, m.Role.Energy - before);
    }

    /// <summary>The unit's own rolls: with a block and a dodge of 99 every hit is stopped; the text says how.</summary>
    [Theory]
    [InlineData(0, 0, 0, "-80")]          // 100 against defence 40: 100 - 20 = 80
    [InlineData(99, 0, 0, "格挡")]
    [InlineData(0, 99, 0, "闪避")]
    [InlineData(99, 99, 0, "闪避")]
    [InlineData(99, 99, 1, "免疫")]
    public void A_hit_goes_through_defence_unless_blocked_dodged_or_shielded(int block, int dodge, int shield, string text)
    {
        var m = MercenaryBed.Make();
        var unit = m.Unit(MercenaryBed.Template(9, extra: $",\"block\":{block},\"dodge\":{dodge}"));
        unit.HolyShield = shield;
        unit.TakeDamage(100);
        Assert.Equal(text.StartsWith('-') ? 920 : 1000, unit.Life);
        var shown = unit.Node.Children.Select(c => c.Label?.Text).Where(t => t is "-80" or "格挡" or "闪避" or "免疫").ToList();
        Assert.Equal([text], shown);
    }

    [Fact]
    public void A_killing_hit_on_two_copies_takes_one_and_restores_full_life_then_the_last_one_falls_and_fades()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        var unit = m.Unit(MercenaryBed.Template(9));
        unit.AddCopies(1);
        Assert.Equal("试兵9X2", unit.Node.Find("Name")!.Label!.Text);
        unit.Life = 10;
        unit.TakeDamage(5000);
        Assert.Equal((1, 1000, 1), (unit.Copies, unit.Life, unit.LifeState));
        Assert.Equal("试兵9", unit.Node.Find("Name")!.Label!.Text);

        unit.TakeDamage(5000);
        Assert.Equal((0, 2), (unit.Life, unit.LifeState));
        Assert.True(unit.Fading);
        m.Bed.Host.Seconds(0.2);
        Assert.False(unit.Node.IsDestroyed);
        Assert.InRange(unit.MercenaryImage!.Image!.Colour.A, 0.01f, 0.99f);
        m.Bed.Host.Seconds(1);
        Assert.True(unit.Node.IsDestroyed);
        Assert.Empty(m.Row);
    }

    [Fact]
    public void A_fallen_hired_unit_comes_back_with_full_life_after_its_delay_of_battle_time()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        var unit = m.Unit(MercenaryBed.Template(1009, 1, ",\"time_all\":4"));
        unit.TakeDamage(5000);
        var veil = unit.Node.Find("MerTime")!;
        Assert.Equal((2, true), (unit.LifeState, veil.ActiveSelf));
        m.Bed.Host.Seconds(1);
        Assert.InRange(unit.Node.Find("MerTime/Bar/Fill")!.Image!.FillAmount, 0.2f, 0.3f);
        m.Data.SetBattleSpeed(0);                       // paused: no time passes for it
        m.Bed.Host.Seconds(5);
        Assert.Equal(2, unit.LifeState);
        m.Data.SetBattleSpeed(2);                       // twice as fast
        m.Bed.Host.Seconds(1.4);
        Assert.Equal(2, unit.LifeState);
        m.Bed.Host.Seconds(0.2);
        Assert.Equal((1, 1000, false), (unit.LifeState, unit.Life, veil.ActiveSelf));
        Assert.False(unit.Node.IsDestroyed);
    }

    [Fact]
    public void A_summon_with_a_lifetime_falls_and_fades_when_it_is_over()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        var unit = m.Unit(MercenaryBed.Template(3, 2, ",\"time_all\":2"));
        m.Bed.Host.Seconds(1.9);
        Assert.Equal(1, unit.LifeState);
        m.Bed.Host.Seconds(0.2);
        Assert.Equal(2, unit.LifeState);
        m.Bed.Host.Seconds(1);
        Assert.True(unit.Node.IsDestroyed);
    }

    /// <summary>A last stand (status 15 for 2 seconds, then 60 seconds of rest) saves the unit from a
    /// killing hit only while its rest rounds to 0: at most half a second left.</summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.5, true)]     // half way rounds to the even 0
    [InlineData(0.6, false)]
    [InlineData(1.5, false)]    // rounds to 2
    public void A_last_stand_fires_only_while_its_rest_rounds_to_0(double rest, bool saves)
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        var stand = m.Skill("9115", $$"""{"type":2,"lv":1,"num":[{"type":15,"num":0}],"time":60.0,"spe_time":{{rest}},"ico":73,"name":"不倒","describe":"","buff_time":2.0,"att_time":0.0}""");
        var unit = m.Unit(MercenaryBed.Template(9, extra: ",\"skill\":[{\"id\":9115,\"lv\":1}]"));
        Assert.Same(stand, unit.LastStandSkill);
        unit.TakeDamage(5000);
        if (!saves)
        {
            Assert.Equal(2, unit.LifeState);
            return;
        }
        Assert.Equal((1, 1, 1), (unit.Life, unit.LifeState, unit.Undying));
        Assert.Equal(60.0, Json.Float(stand["spe_time"]));
        var status = Assert.Single(TimedStatus.Running(unit.Node.Find("MerBuff")));
        Assert.Equal((15, 2), ((int)status.Kind, (int)status.MadeBy));

        // while the status lasts no hit fells it; after it, with the rest still running, the next one does
        unit.TakeDamage(5000);
        Assert.Equal((1, 1), (unit.Life, unit.LifeState));
        m.Bed.Host.Seconds(2.1);
        Assert.True(status.Ended);
        Assert.Equal(0, unit.Undying);
        Assert.InRange(Json.Float(stand["spe_time"]), 57.8, 58);
        unit.TakeDamage(5000);
        Assert.Equal(2, unit.LifeState);
    }

    /// <summary>Units in row order: a taunting unit draws the blow first, a fallen one is passed over,
    /// and the hero is struck only when no unit stands.</summary>
    [Theory]
    [InlineData("a", 0)]
    [InlineData("a A", 1)]          // the taunting second unit
    [InlineData("A! a", 1)]         // a fallen taunting unit is skipped: the first standing one
    [InlineData("a! A", 1)]
    [InlineData("a! A!", -1)]       // nobody stands: the hero
    [InlineData("", -1)]
    public void The_enemy_strikes_a_taunting_unit_then_the_first_standing_one_then_the_hero(string row, int struck)
    {
        var m = MercenaryBed.Make();
        var units = new List<Mercenary>();
        int n = 0;
        foreach (var u in row.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var unit = m.Unit(MercenaryBed.Template(1010 + n++, 1, ",\"time_all\":100"));
            unit.Taunting = u.StartsWith('A') ? 1 : 0;
            if (u.EndsWith('!')) unit.TakeDamage(1e7f);
            units.Add(unit);
        }
        var lives = units.Select(u => u.Life).ToList();
        int hero = m.Role.Life;
        m.Enemy.AttackTimer = m.Enemy.AttackInterval - 0.001f;
        m.Bed.Host.Frames(1);
        for (int i = 0; i < units.Count; i++)
            Assert.Equal(i == struck, units[i].Life < lives[i]);
        Assert.Equal(struck < 0, m.Role.Life < hero);
    }

    [Fact]
    public void Units_stand_side_by_side_centred_and_close_up_when_one_goes()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        var units = Enumerable.Range(0, 7).Select(i => m.Unit(MercenaryBed.Template(1010 + i, 1))).ToList();
        var rects = units.Select(u => u.Node.WorldRect).ToList();
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].X >= rects[i - 1].Right, "units overlap");
        Assert.True(rects[0].X >= 0 && rects[^1].Right <= 720, "a unit leaves the screen");
        Assert.Equal(360, (rects[0].X + rects[^1].Right) / 2, 1);
        // the row stands clear of the hero's picture, his bars and the enemy's numbers
        foreach (var other in new[] { "Role/RoleImage", "Role/LifeBar", "Role/Potion", "Role/AttributeLeft", "Enemy/Stats" })
            Assert.True(m.Bed.Host.Node(other).WorldRect.Y >= rects[0].Bottom || m.Bed.Host.Node(other).WorldRect.Bottom <= rects[0].Y, other);

        m.Bed.Host.Runtime.Destroy(units[3].Node);
        Mercenary.ArrangeRow(m.Role.MercenaryRow);
        var after = m.Row.Select(u => u.Node.WorldRect).ToList();
        Assert.Equal(6, after.Count);
        Assert.Equal(360, (after[0].X + after[^1].Right) / 2, 1);
    }

    [Fact]
    public void A_long_number_or_name_is_written_smaller_to_stay_inside_the_unit()
    {
        var m = MercenaryBed.Make();
        var unit = m.Unit(MercenaryBed.Template(9, extra: ",\"name\":\"石像守卫王者\""));
        unit.MaxLife = unit.Life = 1234567;
        unit.ShowLife();
        unit.AddCopies(4);
        var life = unit.Node.Find("EnemyRed/EnemyText")!;
        var name = unit.Node.Find("Name")!;
        Assert.True(life.Label!.Size * 15 * 0.6f <= life.Rect.W + 0.01f, $"size {life.Label.Size}");
        Assert.True(name.Label!.Size * (6 + 2 * 0.6f) <= name.Rect.W + 0.01f, $"size {name.Label.Size}");
        unit.MaxLife = unit.Life = 300;
        unit.ShowLife();
        Assert.Equal(20, life.Label.Size);
    }
}
