using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Content;
using Tower.Game.Run.Equipment;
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
    static readonly EquipData Equip =
        TableReader.EquipOf(File.ReadAllText(Path.Combine(Repo.Content, "Json", "Equip.json")));

    /// <summary>A real unique item's template as Equip.json has it.</summary>
    const string Shield = """{"id":23,"name":"誓约之盾","money":150,"min_quality":4,"max_quality":6,"masonry":300,"foundation":[{"type":2,"num":30},{"type":3,"num":300},{"type":4,"num":8}],"special":[{"type":2,"num":8},{"type":6,"num":2}],"is_translate":1}""";

    [Fact]
    public void Every_item_template_reads_through_its_view_as_the_table_reads_it()
    {
        var all = Equip.Ordinary.Concat(Equip.Rare).Concat(Equip.Scene.Values).ToList();
        Assert.True(all.Count > 20, $"only {all.Count} templates read");
        foreach (var info in all)
        {
            // as an item's record keeps it: a copy
            var view = new ItemTemplateRecord(info.Copy());
            Assert.True((info.Id, info.Name, info.Price, info.MinQuality, info.MaxQuality, info.Diamonds, info.GodText ?? "", info.Unique != null)
                == (view.Id, view.Name, view.Price, view.MinQuality, view.MaxQuality, view.Diamonds, view.GodText, view.IsUnique), info.Name);
            Assert.True(view.HasId);
            Assert.Equal(info.BaseLines.Select(l => (l.Type, l.Num, l.Num.ToString())),
                view.BaseLines!.Select(l => new ItemLineRecord(l)).Select(l => (l.Type, l.Num, l.NumText)));
            Assert.Equal(info.SpecialLines.Select(l => (l.Type, l.Num)),
                view.SpecialLines!.Select(l => new ItemLineRecord(l)).Select(l => (l.Type, l.Num)));
        }
    }

    [Fact]
    public void An_item_record_read_through_its_views_keeps_its_stored_text()
    {
        // a home item as "PayEquip" stores it, with its level and diamonds paid written as text by hand
        string stored = "{\"eqjson\":" + Shield + ",\"quality\":5,\"level\":\"3\",\"ispay\":1,\"masonry\":2.5}";
        var record = Json.ParseObject(stored)!;
        var template = new ItemTemplateRecord(ItemRecord.Template(record));
        Assert.Equal((23, "誓约之盾", 150, 4, 6, 300, "", true), (template.Id, template.Name, template.Price, template.MinQuality, template.MaxQuality, template.Diamonds, template.GodText, template.IsUnique));
        Assert.Equal((5, 3, 1, 2), (ItemRecord.Quality(record), ItemRecord.HomeLevel(record), ItemRecord.OwnedAtHome(record), ItemRecord.DiamondsPaid(record)));
        Assert.Equal("8", new ItemLineRecord(template.BaseLines![2]).NumText);
        Assert.Equal(stored, Json.Text(record));
        // a new run record made from the template keeps the template's text inside it
        Assert.Contains("\"eqjson\":" + Shield + ",", Json.Text(ItemRecord.Make(template.Record, 5, 1, 7)));

        var bare = new ItemTemplateRecord(Json.ParseObject("""{"id":null,"foundation":{}}""")!);
        Assert.Equal((false, 0, "", null, false), (bare.HasId, bare.Id, bare.Name, bare.BaseLines, bare.IsUnique));
        Assert.Equal((0, ""), (new ItemLineRecord(null).Num, new ItemLineRecord(null).NumText));
    }
}
