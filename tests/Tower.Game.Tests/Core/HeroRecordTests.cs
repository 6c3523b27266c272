using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Home.PublicSkills;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using Tower.Game.Ui;

namespace Tower.Game.Tests.Core;

public class HeroRecordTests
{
    static (HeadlessHost host, Hero role) Built(MemoryStore store)
    {
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready, 5), string.Join("\n", host.Runtime.LogLines));
        return (host, OnScreen.Get<Hero>()!);
    }

    [Fact]
    public void A_new_run_builds_the_hero_from_the_table_and_saves_it()
    {
        var store = GameHost.NewRun(hero: 1);
        var (host, role) = Built(store);
        var entry = OnScreen.Get<GameScreen>()!.CharacterTable!.Record["role"]!["1"]!;
        Assert.Equal(Json.Int(entry["att"]), role.Attack);
        Assert.Equal(Json.Int(entry["def"]), role.Defence);
        Assert.Equal(Json.Int(entry["life"]), role.MaxLife);
        Assert.Equal(role.MaxLife, role.Life);
        Assert.Equal(150f, role.CriticalDamage);
        Assert.Equal("Img/Role/" + Json.Str(entry["img"]), host.Node("Role/RoleImage").Image!.Picture);
        Assert.Equal(1, store.GetInt("ispay"));
        Assert.Equal("{}", store.GetString("role1"));
        Assert.Equal(role.MaxLife, store.GetInt("Max_life"));
        Assert.Equal(role.Life, store.GetInt("Life"));
        Assert.Equal($"{role.Life}/{role.MaxLife}", host.Node("Role/LifeBar/Text").Label!.Text);
        Assert.StartsWith("攻击：" + role.Attack + "\r\n暴击率：0%", host.Node("Role/AttributeLeft").Label!.Text);
        Assert.Equal("X1", host.Node("Top/Speed/Text").Label!.Text);
    }

    [Fact]
    public void Hero_four_starts_with_its_passive_record()
    {
        var store = GameHost.NewRun(hero: 4);
        Built(store);
        Assert.Equal("{\"1009\":1}", store.GetString("role4"));
    }

    [Theory]
    [InlineData(2, 100, 110, 80, 80)]   // taking maximum life away pulls life down to it
    [InlineData(1, 80, 80, 80, 110)]    // adding maximum life does not heal
    public void Code_3_changes_maximum_life_only(int status, int life, int max, int lifeAfter, int maxAfter)
    {
        var (_, role) = Built(GameHost.NewRun());
        role.Life = life;
        role.MaxLife = max;
        role.BaseMaxLife = max;
        role.ChangeStat(HeroStat.MaxLife, 30, (StatChange)status);
        Assert.Equal((lifeAfter, maxAfter), (role.Life, role.MaxLife));
        Assert.Equal(maxAfter, (int)role.Runtime.Store.GetInt("foundation_life"));
    }

    [Theory]
    [InlineData(1, "foundation_att")]
    [InlineData(11, "AttSpe")]
    [InlineData(17, "Ten_die_life")]
    public void Stat_codes_store_their_field(int code, string key)
    {
        var (host, role) = Built(GameHost.NewRun());
        int before = (int)host.Runtime.Store.GetInt(key);
        role.ChangeStat((HeroStat)code, 7, StatChange.Add);
        role.ChangeStat((HeroStat)code, 2, StatChange.Subtract);
        Assert.Equal(before + 5, host.Runtime.Store.GetInt(key));
    }

    [Fact]
    public void Critical_codes_are_floats_and_unknown_codes_do_nothing()
    {
        var (host, role) = Built(GameHost.NewRun());
        role.ChangeStat(HeroStat.CriticalDamage, 25, StatChange.Add);
        Assert.Equal(175f, role.CriticalDamage);
        Assert.Equal(25.0, host.Runtime.Store.GetFloat("Foundation_crs"));
        var att = role.Attack;
        role.ChangeStat((HeroStat)19, 5, StatChange.Add);
        role.ChangeStat((HeroStat)0, 5, StatChange.Add);
        Assert.Equal(att, role.Attack);
    }

    [Fact]
    public void Public_skill_5_at_level_2_raises_the_talent_level_before_the_talents_read_it()
    {
        var table = JsonNode.Parse("""{"key":{"5":"g","1":"g"},"val":{"g":{"5":{"num":1},"1":{"num":3}}}}""")!.AsObject();
        var (host, role) = Built(GameHost.NewRun());
        int att = role.Attack, def = role.Defence, max = role.MaxLife;
        host.Runtime.Store.SetInt("talent_level", 0);
        PublicSkillBonuses.ApplyToNewHero(JsonNode.Parse("""{"5":2,"99":4}""")!.AsObject(), TableEdit.PublicSkill(table), role);
        Assert.Equal(2, host.Runtime.Store.GetInt("talent_level"));
        Assert.Equal((att + 4, def + 4, max + 20), (role.Attack, role.Defence, role.MaxLife));
        Assert.Equal(role.MaxLife, role.Life);
    }

    /// <summary>A store whose first write of one key fails, as a disk that refuses it would.</summary>
    sealed class FailingOnce(MemoryStore inner, string key) : IStore
    {
        bool _failed;
        public long GetInt(string k) => inner.GetInt(k);
        public double GetFloat(string k) => inner.GetFloat(k);
        public string GetString(string k) => inner.GetString(k);
        public void SetInt(string k, long value)
        {
            if (k == key && !_failed) { _failed = true; throw new IOException("the write of " + k + " failed"); }
            inner.SetInt(k, value);
        }
        public void SetFloat(string k, double value) => inner.SetFloat(k, value);
        public void SetString(string k, string value) => inner.SetString(k, value);
        public bool HasKey(string k) => inner.HasKey(k);
        public StoreValueKind? KindOf(string k) => inner.KindOf(k);
        public void DeleteKey(string k) => inner.DeleteKey(k);
        public void DeleteAll() => inner.DeleteAll();
        public IReadOnlyCollection<string> Keys => inner.Keys;
    }

    [Fact]
    public void The_new_run_part_runs_once_even_when_it_fails_half_way()
    {
        var store = GameHost.NewRun();
        // skill 5 applies, then marking the run as under way fails and breaks the action
        store.SetString("publicSkill", """{"5":1}""");
        var host = GameHost.Make(new FailingOnce(store, "ispay"));
        host.Start("Att");
        host.Frames(30);
        int expected = Json.Int(Json.ParseObject(Json.Text(OnScreen.Get<GameScreen>()!.PublicSkillTable!.Record["val"]![Json.Str(OnScreen.Get<GameScreen>().PublicSkillTable.Record["key"]!["5"])]!["5"]))!["num"]);
        Assert.Equal(expected, store.GetInt("talent_level"));
        Assert.Equal(BattleReady.Ready, OnScreen.Get<GameScreen>().HeroReady);
    }

    [Fact]
    public void A_resumed_hero_is_restored_from_the_snapshot()
    {
        var store = GameHost.NewRun();
        store.SetInt("ispay", 1);
        store.SetInt("foundation_att", 77);
        store.SetInt("foundation_def", 33);
        store.SetInt("foundation_life", 49);   // lost: the full snapshot's maximum takes over
        store.SetInt("Max_life", 640);
        store.SetInt("Life", 9999);            // above the maximum: cut to it
        store.SetFloat("Foundation_crs", 20);
        store.SetFloat("Foundation_cri", 12.5);
        store.SetInt("AttSpe", 30);
        store.SetString("Att_real", """{"1301":{"rand":10,"num":50}}""");
        var (_, role) = Built(store);
        Assert.Equal((77, 33, 640, 640), (role.Attack, role.Defence, role.MaxLife, role.Life));
        Assert.Equal(640, store.GetInt("foundation_life"));
        Assert.Equal(170f, role.CriticalDamage);
        Assert.Equal(12.5f, role.CriticalChance);
        Assert.Equal(30, role.AttackSpeedBonus);
        Assert.Equal(10, Json.Int(role.FollowUpStrikes["1301"]!["rand"]));
        Assert.Equal(1, store.GetInt("ispay"));
    }

    [Fact]
    public void Picture_names_from_the_tables_stay_inside_their_folder()
    {
        var host = GameHost.Make();
        host.Start("Att");
        Assert.Equal("Img/Role/knight", Pictures.Safe(host.Runtime, "Img/Role", "knight"));
        Assert.Equal("Img/Role/?", Pictures.Safe(host.Runtime, "Img/Role", "../../etc/passwd"));
        Assert.Equal("Img/Role/?", Pictures.Safe(host.Runtime, "Img/Role", "a/b"));
        Assert.Equal("Img/Role/?", Pictures.Safe(host.Runtime, "Img/Role", ""));
    }
}
