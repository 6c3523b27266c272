using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle.Skills;

namespace Tower.Game.Tests.Battle;

/// <summary>The hero's skills that act on his mercenaries: the summons (39, 42), the heal of the summons
/// (40), the guard over them (status 41), and the passives that make them stronger.</summary>
public class SummonTests
{
    static JsonObject Template(MercenaryBed m, string id) => (JsonObject)m.Data.CharacterTable!.Record["mercenary"]![id]!;

    /// <summary>The summon, then a heal of the hero (6) after it in the same skill: a full pack heals the
    /// wolf and ends the cast before the heal.</summary>
    static HeroSkill SummonSlot(MercenaryBed m, int level = 1) =>
        m.Bed.Slot("""{"type":2,"ico":3,"consume":0,"time":1.0,"acc_type":0,"num":[{"type":39,"num":0},{"type":6,"num":10}],"lev":[{"num":0},{"num":0}]}""", level: level);

    [Theory]
    [InlineData(4, null, "mercenary1", "1", 0, 2)]            // hero 4 starts with a pack of 1; 群狼 makes it 2
    [InlineData(4, """{"1009":2,"1011":2}""", "mercenary2", "2", 5, 2)]
    [InlineData(3, "{}", "mercenary1", "1", 0, 1)]           // another hero's record has no "1009": a pack of 1
    [InlineData(4, """{"1009":3}""", "mercenary1", "1", 0, 3)]
    public void The_summon_calls_a_wolf_then_adds_copies_up_to_the_pack_then_heals_it_and_ends_the_cast(int hero, string? passives,
        string position, string template, int extra, int pack)
    {
        var m = MercenaryBed.Make(hero);
        m.Freeze();
        if (passives != null) m.Store.SetString("role" + hero, passives);
        else m.Store.SetString("role4", """{"1009":2}""");
        var slot = SummonSlot(m, level: 2);
        int life = m.Role.Life;
        slot.Cast(0);
        var wolf = Assert.Single(m.Row);
        var t = Template(m, template);
        Assert.Equal((position, 1, 2), (wolf.Node.Name, wolf.Copies, wolf.Level));
        Assert.Equal(Mercenary.Share(m.Role.BaseAttack, Json.Int(t["att"]), 5 + extra), wolf.Attack);
        Assert.Equal(life + 10, m.Role.Life);         // the heal after it ran

        for (int n = 2; n <= pack; n++)
        {
            slot.EndCooldown();
            slot.Cast(0);
            Assert.Equal(n, wolf.Copies);
            Assert.EndsWith("X" + n, wolf.Node.Find("Name")!.Label!.Text);
        }
        wolf.Life = 1;
        life = m.Role.Life;
        slot.EndCooldown();
        slot.Cast(0);
        Assert.Equal((pack, wolf.MaxLife), (wolf.Copies, wolf.Life));
        Assert.Equal(life, m.Role.Life);              // the cast ended before the heal
        Assert.Single(m.Row);
    }

    [Fact]
    public void A_fallen_wolf_fading_away_is_replaced_by_a_new_one()
    {
        var m = MercenaryBed.Make(4);
        m.Freeze();
        var slot = SummonSlot(m);
        slot.Cast(0);
        var wolf = m.Row[0];
        wolf.TakeDamage(1e7f);
        slot.EndCooldown();
        slot.Cast(0);
        var fresh = m.Row.Single(u => u.Alive);
        Assert.NotSame(wolf, fresh);
        m.Bed.Host.Seconds(1);
        Assert.Same(fresh, Assert.Single(m.Row));
    }

    /// <summary>Effect 40 (value 50): a fifth of the hero's life, and half their life back to the summons;
    /// the hired unit gets nothing.</summary>
    [Fact]
    public void The_heal_of_the_summons_costs_life_and_heals_only_them()
    {
        var m = MercenaryBed.Make(4);
        m.Freeze();
        var wolf = m.Unit(Template(m, "1"));
        var stone = m.Unit(Template(m, "3"));
        var hired = m.Unit(MercenaryBed.Template(1009, 1));
        foreach (var u in new[] { wolf, stone, hired }) u.Life = 1;
        var slot = m.Bed.Slot(SkillBed.OneEffect(40, 50));
        slot.Cast(0);
        Assert.Equal(500 - 200, m.Role.Life);
        Assert.Equal((1 + wolf.MaxLife / 2, 1 + stone.MaxLife / 2, 1), (wolf.Life, stone.Life, hired.Life));

        m.Role.Life = 200;    // the cost would take all that is left: nothing
        slot.EndCooldown();
        slot.Cast(0);
        Assert.Equal(200, m.Role.Life);
        Assert.Equal(1 + wolf.MaxLife / 2, wolf.Life);
    }

    [Fact]
    public void The_stone_guardian_is_called_at_level_1_or_healed_when_it_stands()
    {
        var m = MercenaryBed.Make(4);
        m.Freeze();
        var slot = m.Bed.Slot(SkillBed.OneEffect(42, 0), level: 3);
        slot.Cast(0);
        var stone = Assert.Single(m.Row);
        Assert.Equal(("mercenary3", 1, 1), (stone.Node.Name, stone.Level, stone.Taunting));   // 岩石之躯 taunts
        stone.Life = 5;
        slot.EndCooldown();
        slot.Cast(0);
        Assert.Equal(stone.MaxLife, stone.Life);
        Assert.Single(m.Row);
    }

    /// <summary>Status 41 (value 30) makes the standing summons sturdier, and only them; a recomputation
    /// of the units (every floor change) keeps it; at its end each has its own reduction again.</summary>
    [Fact]
    public void The_guard_over_the_summons_lasts_through_a_recomputation_and_gives_back_exactly_what_it_gave()
    {
        var m = MercenaryBed.Make(4);
        m.Freeze();
        var wolf = m.Unit(Template(m, "1"));
        var stone = m.Unit(Template(m, "3"));
        var hired = m.Unit(MercenaryBed.Template(1009, 1, ",\"percentage_def\":7"));
        var own = (wolf.DamageReductionPercent, stone.DamageReductionPercent, hired.DamageReductionPercent);
        var slot = m.Bed.Slot(SkillBed.OneEffect(41, 30));
        slot.Cast(0);
        Assert.Equal((own.Item1 + 30, own.Item2 + 30, own.Item3), (wolf.DamageReductionPercent, stone.DamageReductionPercent, hired.DamageReductionPercent));
        Assert.Equal((1, false), (Json.Int(wolf.HeroStatusMarkers["41"]), hired.HeroStatusMarkers.ContainsKey("41")));

        m.Enemy.TakeDamage(1e9f, HitKind.Normal, 2);     // a floor change recomputes every unit
        Assert.Equal((own.Item1 + 30, own.Item2 + 30), (wolf.DamageReductionPercent, stone.DamageReductionPercent));

        m.Bed.Host.Seconds(5.1);
        Assert.Equal(own, (wolf.DamageReductionPercent, stone.DamageReductionPercent, hired.DamageReductionPercent));
        Assert.Equal(0, Json.Int(wolf.HeroStatusMarkers["41"]));
        m.Role.RefreshStats();
        Assert.Equal(own, (wolf.DamageReductionPercent, stone.DamageReductionPercent, hired.DamageReductionPercent));
    }

    [Fact]
    public void Two_guards_at_once_each_give_back_their_own()
    {
        var m = MercenaryBed.Make(4);
        m.Freeze();
        var wolf = m.Unit(Template(m, "1"));
        int own = wolf.DamageReductionPercent;
        var first = m.Bed.Slot(SkillBed.OneEffect(41, 30), id: "9001");
        var second = m.Bed.Slot(SkillBed.OneEffect(41, 20).Replace("\"buff_time\":5.0", "\"buff_time\":8.0"), id: "9002");
        first.Cast(0);
        second.Cast(0);
        Assert.Equal(own + 50, wolf.DamageReductionPercent);
        m.Bed.Host.Seconds(5.1);
        Assert.Equal((own + 20, 1), (wolf.DamageReductionPercent, Json.Int(wolf.HeroStatusMarkers["41"])));
        m.Bed.Host.Seconds(3);
        Assert.Equal((own, 0), (wolf.DamageReductionPercent, Json.Int(wolf.HeroStatusMarkers["41"])));
    }

    /// <summary>The passives for the summons: 1010 (damage bonus) and 1012 (reduction) after a
    /// recomputation; 1011 makes a standing wolf the wolf king at once.</summary>
    [Fact]
    public void The_passives_of_the_summons_reach_them()
    {
        var m = MercenaryBed.Make(4);
        m.Freeze();
        var wolf = m.Unit(Template(m, "1"), lv: 2);
        var rules = m.Role.SkillLearning!;
        rules.ApplyPassive(JsonNode.Parse("""{"type":1,"num":[{"type":1010,"num":10},{"type":1012,"num":15}],"lev":[{"num":0},{"num":0}]}""")!.AsObject(), 1, 1);
        Assert.Equal("""{"1009":1,"1010":10,"1012":15}""", m.Store.GetString("role4"));
        m.Role.RefreshStats();
        Assert.Equal((10, 15), (wolf.DamageBonusPercent, wolf.DamageReductionPercent));

        rules.ApplyPassive(JsonNode.Parse("""{"type":1,"num":[{"type":1011,"num":1}],"lev":[{"num":0}]}""")!.AsObject(), 1, 1);
        var king = Template(m, "2");
        Assert.Equal(("mercenary2", 2, "灵狼王"), (wolf.Node.Name, wolf.Id, wolf.Node.Find("Name")!.Label!.Text));
        // the king's own bonus and the passive's; 狼群之心 waits for level 3
        Assert.Equal((2, 10 + Json.Int(king["percentage_att"])), (wolf.Level, wolf.DamageBonusPercent));
    }
}
