using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Battle;

namespace Tower.Game.Tests.Battle;

/// <summary>What a kill gives the mercenaries: healing by their own share, and on every tenth floor a
/// training point for the hired ones, with a level up (and its skills) at the threshold.</summary>
public class MercenaryTrainingTests
{
    [Theory]
    [InlineData("1", 50)]
    [InlineData("2", 120)]
    [InlineData("3", 300)]
    [InlineData("4", 500)]
    [InlineData("5", 50)]
    [InlineData("", 50)]
    public void Training_thresholds(string lv, int points) => Assert.Equal(points, MercenaryLevels.PointsToLeave(lv));

    /// <summary>A hired unit (id 1009, 20 percent healed a kill, at 500 life) with the stored
    /// record given, killed on the floor given: its level, points and life afterwards.</summary>
    [Theory]
    [InlineData(1, 49, 10, true, 2, 0)]       // the 50th point: level 2, counting again from 0
    [InlineData(1, 48, 10, true, 1, 49)]
    [InlineData(2, 119, 20, true, 3, 0)]
    [InlineData(5, 7, 10, true, 5, 7)]        // level 5 gains nothing
    [InlineData(1, 49, 11, true, 1, 49)]      // other floors heal only
    [InlineData(1, 49, 10, false, 1, 49)]     // a fallen unit gets neither
    public void A_kill_heals_the_standing_units_and_trains_the_hired_ones_on_tenth_floors(int lv, int exp, int floor, bool standing,
        int lvAfter, int expAfter)
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        m.Store.SetString("mercenary", $$$"""{"1009":{"lv":{{{lv}}},"exp":{{{exp}}},"event":1}}""");
        m.Store.SetInt("level_num", floor);
        var unit = m.Unit(m.Put(MercenaryBed.Template(1009, 1, ",\"restore_percentage\":20,\"time_all\":1000")), lv);
        unit.Life = 500;
        if (!standing) unit.TakeDamage(1e7f);
        int lifeAfter = standing ? 500 + unit.MaxLife * 20 / 100 : 0;
        m.Enemy.TakeDamage(1e9f, HitKind.Normal, 2);
        var entry = JsonNode.Parse(m.Store.GetString("mercenary"))!["1009"]!;
        Assert.Equal((lvAfter, expAfter), (Json.Int(entry["lv"]), Json.Int(entry["exp"])));
        Assert.Equal((lvAfter, lifeAfter), (unit.Level, unit.Life));
    }

    [Fact]
    public void A_summon_is_healed_but_never_trained()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        m.Store.SetString("mercenary", """{"9":{"lv":1,"exp":49,"event":1}}""");
        m.Store.SetInt("level_num", 10);
        var unit = m.Unit(MercenaryBed.Template(9, 2, ",\"restore_percentage\":10"));
        unit.Life = 100;
        m.Enemy.TakeDamage(1e9f, HitKind.Normal, 2);
        Assert.Equal((1, 200), (unit.Level, unit.Life));
        Assert.Equal(49, Json.Int(JsonNode.Parse(m.Store.GetString("mercenary"))!["9"]!["exp"]));
    }

    [Fact]
    public void Without_a_record_a_kill_leaves_the_units_as_they_are()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        var unit = m.Unit(MercenaryBed.Template(9, 2, ",\"restore_percentage\":10"));
        unit.Life = 100;
        m.Enemy.TakeDamage(1e9f, HitKind.Normal, 2);
        Assert.Equal(100, unit.Life);
        Assert.False(m.Store.HasKey("mercenary"));
    }

    /// <summary>The skills of the new level are set up at the level up, in their list's order: here two
    /// active skills of level 2, and one of level 3 that waits.</summary>
    [Fact]
    public void A_level_up_sets_up_every_skill_of_the_new_level_in_order()
    {
        var m = MercenaryBed.Make();
        m.Freeze();
        foreach (var id in new[] { "9301", "9302", "9303" })
            m.Skill(id, $$"""{"type":1,"lv":1,"num":[{"type":3,"num":0}],"time":30.0,"spe_time":0.0,"life_type":1,"life":0,"ico":74,"name":"技{{id}}","describe":"","buff_time":0.0,"att_time":0.0}""");
        m.Store.SetString("mercenary", """{"1009":{"lv":1,"exp":49,"event":1}}""");
        m.Store.SetInt("level_num", 10);
        var unit = m.Unit(m.Put(MercenaryBed.Template(1009, 1, ",\"skill\":[{\"id\":9302,\"lv\":2},{\"id\":9303,\"lv\":3},{\"id\":9301,\"lv\":2}]")));
        Assert.Null(unit.ActiveSkills);
        m.Enemy.TakeDamage(1e9f, HitKind.Normal, 2);
        Assert.Equal(2, unit.Level);
        Assert.Equal(["技9302", "技9301"], unit.ActiveSkills!.Select(s => Json.Str(s!["name"])).ToArray());
    }
}
