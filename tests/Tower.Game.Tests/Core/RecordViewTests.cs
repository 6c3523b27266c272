using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Content;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Core;

/// <summary>The typed views of the records a run keeps and changes (a hero skill's, a mercenary skill's,
/// an item's template) read the member the table names, as the typed tables read it, and write the same
/// JSON text the game has always stored.</summary>
public class RecordViewTests
{
    static readonly TalentData Talent =
        TableReader.TalentOf(File.ReadAllText(Path.Combine(Repo.Content, "Json", "Talent.json")));

    /// <summary>A real hero skill's record as Talent.json has it.</summary>
    const string Shadow = """{"type":2,"name":"影袭","describe":"从阴影中突袭，造成１７０%攻击力的伤害。（连击）","ico":29,"max_lev":5,"money":300,"level":0,"num":[{"type":23,"num":170,"num_name":"１７０"}],"lev":[{"num":20}],"consume":15,"time":5.0,"acc_type":0,"vampire":0,"buff_time":5.0,"att_time":0.0,"spare":1}""";

    [Fact]
    public void Every_hero_skill_reads_through_its_view_as_the_table_reads_it()
    {
        int seen = 0;
        foreach (var (hero, skills) in Talent.Skills)
            foreach (var (id, info) in skills)
            {
                var view = new HeroSkillRecord(info.Record);
                string at = hero + "/" + id;
                Assert.True((info.Type, info.Name, info.Describe, info.Icon, info.MaxLevel, info.Price)
                    == (view.Type, view.Name, view.Describe, view.Icon, view.MaxLevel, view.Price), at);
                Assert.True((info.EnergyCost, info.Cooldown, info.AutoCast ?? 0, info.LifeStealPercent, info.StatusSeconds, info.TickSeconds, info.Refreshes)
                    == (view.EnergyCost, view.Cooldown, view.AutoCast, view.LifeStealPercent, view.StatusSeconds, view.TickSeconds, view.Refreshes), at);
                Assert.Equal(info.AutoCast.HasValue, view.AutoCastValue != null);
                Assert.Equal(info.Effects.Select(e => (e.Type, e.Value, e.ValueMark)),
                    view.Effects!.Select(e => new SkillEffectRecord(e)).Select(e => (e.Type, e.Value, e.ValueMark)));
                Assert.Equal(info.Increases.Select(e => e.Value), view.Increases!.Select(e => new SkillEffectRecord(e).Value));
                var status = new StatusSkillRecord(info.Record);
                Assert.True((info.Name, info.Describe, info.StatusSeconds, info.TickSeconds, info.Record.ContainsKey(TalentTable.TickSeconds))
                    == (status.Name, status.Describe, status.StatusSeconds, status.TickSeconds, status.HasTickSeconds), at);
                seen++;
            }
        Assert.True(seen > 50, $"only {seen} hero skills read");
    }

    [Fact]
    public void A_hero_skill_record_written_through_its_views_keeps_its_stored_text()
    {
        var direct = Json.ParseObject(Shadow)!;
        var viaSkill = Json.ParseObject(Shadow)!;
        var viaStatus = Json.ParseObject(Shadow)!;
        Assert.Equal(Json.Text(direct), Json.Text(viaSkill));

        direct["buff_time"] = 5;
        new HeroSkillRecord(viaSkill).SetStatusSeconds(5);
        new StatusSkillRecord(viaStatus).SetStatusSeconds(5);
        string expected = Shadow.Replace("\"buff_time\":5.0", "\"buff_time\":5");
        Assert.Equal(expected, Json.Text(direct));
        Assert.Equal(expected, Json.Text(viaSkill));
        Assert.Equal(expected, Json.Text(viaStatus));
        Assert.True(viaSkill["buff_time"]!.AsValue().TryGetValue<int>(out _));
        Assert.True(viaStatus["buff_time"]!.AsValue().TryGetValue<int>(out _));
        // the fight reads the new seconds back from the shared record
        Assert.Equal(5.0, new StatusSkillRecord(viaSkill).StatusSeconds);

        var view = new HeroSkillRecord(viaSkill);
        Assert.True(view.CastsTwice && view.HasEnergyCost && view.HasCooldown && view.HasStatusSeconds && view.HasTickSeconds);
    }

    [Theory]
    [InlineData("\"money\":\"300\"", 300)]
    [InlineData("\"money\":2.5", 2)]
    [InlineData("\"money\":3.5", 4)]
    [InlineData("\"money\":null", 0)]
    public void A_hero_skill_reads_lenient_values_as_the_game_does(string member, int price)
    {
        var record = Json.ParseObject("{" + member + ",\"time\":\"2.5\"}")!;
        var view = new HeroSkillRecord(record);
        Assert.Equal(price, view.Price);
        Assert.Equal(2.5, view.Cooldown);
        Assert.Equal(("", 0, null), (view.Name, view.Type, view.Effects));
        Assert.False(view.CastsTwice || view.HasEnergyCost || view.HasStatusSeconds);
        // a view of no record reads as an empty one
        Assert.Equal((0, 0.0, ""), (new HeroSkillRecord(null).EnergyCost, new StatusSkillRecord(null).StatusSeconds, new SkillEffectRecord(null).ValueMark));
    }
    /// <summary>A real mercenary skill's record as Talent.json has it: a last stand.</summary>
    const string Stand = """{"id":105,"type":2,"lv":1,"num":[{"type":15,"num":0}],"time":60.0,"spe_time":0.0,"life_type":0,"life":0,"ico":73,"name":"不倒","describe":"受到致命一击时保留1点生命，3秒内不会倒下；每60秒最多触发一次。","buff_time":3.0,"att_time":0.0}""";

    [Fact]
    public void Every_mercenary_skill_reads_through_its_view_as_the_table_reads_it()
    {
        Assert.NotEmpty(Talent.MercenarySkills);
        foreach (var (id, info) in Talent.MercenarySkills)
        {
            var view = new MercenarySkillRecord(info.RunRecord);
            Assert.True((info.Id.ToString(), info.Type, info.Level, info.Cooldown, info.CooldownRun, info.LifeWatch, info.LifePercent, info.Icon)
                == (view.Id, view.Type, view.Level, view.Cooldown, view.CooldownRun, view.LifeWatch, view.LifePercent, view.Icon), id);
            Assert.Equal(info.Effects.Select(e => (e.Type, e.Value)),
                view.Effects!.Select(e => new SkillEffectRecord(e)).Select(e => (e.Type, e.Value)));
            Assert.Same(info.RunRecord, view.Record);
        }
    }

    [Fact]
    public void A_mercenary_skill_record_written_through_its_view_keeps_its_stored_text()
    {
        // what the fight writes: a unit's unlock level, a clock started from the cooldown, run down by
        // a frame's float seconds
        var direct = Json.ParseObject(Stand)!;
        direct["lv"] = 3;
        direct["spe_time"] = Json.Float(direct["time"]);
        direct["spe_time"] = Math.Max(0, Json.Float(direct["spe_time"]) - 1f / 60);
        var record = Json.ParseObject(Stand)!;
        var view = new MercenarySkillRecord(record);
        view.Level = 3;
        view.CooldownRun = view.Cooldown;
        view.CooldownRun = Math.Max(0, view.CooldownRun - 1f / 60);
        Assert.Equal(Json.Text(direct), Json.Text(record));
        // the level is written as the whole number it is, the clock as a double
        Assert.True(record["lv"]!.AsValue().TryGetValue<int>(out _));
        Assert.True(record["spe_time"]!.AsValue().TryGetValue<double>(out _));
        // every holder of the record sees the clock
        Assert.Equal(Json.Float(direct["spe_time"]), new MercenarySkillRecord(record).CooldownRun);
    }
}
