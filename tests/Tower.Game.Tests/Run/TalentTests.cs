using System.Reflection;
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.CombatText;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Skills;
using Tower.Game.Run.Talents;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;
using HeroStats = Tower.Game.Battle.Heroes.HeroStats;

namespace Tower.Game.Tests.Run;

/// <summary>Learning skills, the talent panel, the talent level panel and its level box.</summary>
public class TalentTests
{
    sealed record Ctx(HeadlessHost Host, MemoryStore Store, Hero Role, SkillLearning Talent);

    static Ctx Ready(int hero = 3, Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun(hero);
        store.SetInt("plot", 9);
        prepare?.Invoke(store);
        var host = GameHost.Battle(store);
        var role = OnScreen.Get<Hero>()!;
        return new Ctx(host, store, role, role.SkillLearning!);
    }

    static JsonObject Skills(Ctx c) => Json.ParseObject(c.Store.GetString("skill"))!;
    static JsonObject Record(string json) => JsonNode.Parse(json)!.AsObject();
    static string Toast(Ctx c) => c.Host.Node("Prompt").FirstLabel()!.Text;
    static List<string> Names(HeadlessHost host, string path) =>
        host.Node(path).Children.Where(n => !n.IsDestroyed).Select(n => n.Name).ToList();

    /// <summary>Every field of the hero's attribute record, as text.</summary>
    static Dictionary<string, string> Fields(Hero role) => typeof(HeroStats)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .ToDictionary(f => f.Name, f => f.GetValue(role) is JsonNode j ? Json.Text(j) : Convert.ToString(f.GetValue(role), System.Globalization.CultureInfo.InvariantCulture)!);

    [Fact]
    public void A_new_run_starts_with_the_heros_starting_skills()
    {
        var c = Ready(hero: 3);
        Assert.Equal(["1001", "1301", "1302"], Skills(c).Select(kv => kv.Key));
        Assert.Equal(["TalentSkill1001"], Names(c.Host, "Talents/Panel/TaBg/Bd/BdTop"));
        Assert.Equal(["TalentSkill1301", "TalentSkill1302"], Names(c.Host, "Talents/Panel/TaBg/Bd/ZdTop"));
        Assert.Equal(["Skill1301", "Skill1302"], Names(c.Host, "Role/Bottom/BottomSkill"));
        var slot = c.Host.Node("Role/Bottom/BottomSkill/Skill1301");
        Assert.True(slot.Find("Num")!.ActiveSelf);
        Assert.Equal("15", slot.Find("Num/Neng")!.Label!.Text);
        Assert.Equal("Img/ico/29", slot.Image!.Picture);
        var s = slot.Get<HeroSkill>()!;
        Assert.Equal(("1301", 1, c.Role), (s.Id, s.Level, s.Hero));
        Assert.Same(OnScreen.Get<GameScreen>()!.TalentTable!.Record["skill"]!["3"]!["1301"], s.SkillRecord);
        // the starting passive: 8 critical chance, 3 energy a second, 4 percent healed every floor
        Assert.Equal((8f, 3, 4), (c.Role.CriticalChance, c.Role.EnergyPerSecond, c.Role.LifeRecoveryPercent));
        Assert.EndsWith("能量恢复：3", c.Host.Node("Role/AttributeRight").Label!.Text);
        c.Role.Energy = 10;
        c.Host.Seconds(2.1);
        Assert.True(c.Role.Energy >= 16, "energy recovers");
    }

    [Fact]
    public void Slots_get_their_remembered_automatic_settings_and_unaffordable_costs_show_red()
    {
        var c = Ready(hero: 3, prepare: s => s.SetString("talentSystem", """{"1302":{"automatic":1,"automatic_num":2}}"""));
        var slot = c.Host.Node("Role/Bottom/BottomSkill/Skill1302").Get<HeroSkill>()!;
        Assert.Equal((1, 2), (slot.AutoCast, slot.AutoCastThresholdChoice));
        c.Role.ChangeEnergy(c.Role.Energy - 20, EnergyChange.Spend);     // 20 energy: 影袭 (15) affordable, 嗜血 (35) not
        Assert.Equal(FloatingText.White, c.Host.Node("Role/Bottom/BottomSkill/Skill1301/Num/Neng").Label!.Colour);
        Assert.Equal(FloatingText.Red, c.Host.Node("Role/Bottom/BottomSkill/Skill1302/Num/Neng").Label!.Colour);
        c.Role.EndRun(RunOutcome.Lost);
        Assert.Equal(0, slot.AutoCast);
    }

    [Theory]
    [InlineData(1, 18)]   // learned at level 3: base 10 and two increases of 4
    [InlineData(2, 4)]    // raised from level 3: one increase
    public void A_passive_adds_its_value_at_the_level(int type, int added)
    {
        var c = Ready();
        int before = c.Role.CounterattackChance;
        c.Talent.ApplyPassive(Record("""{"type":1,"num":[{"type":12,"num":10}],"lev":[{"num":4}]}"""), 3, type);
        Assert.Equal(before + added, c.Role.CounterattackChance);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_refresh_passive_sets_its_chance_at_the_level_whether_learned_or_raised(int type)
    {
        var c = Ready();
        c.Talent.ApplyPassive(Record("""{"type":1,"refresh":"1301","num":[{"type":17,"num":10}],"lev":[{"num":5}]}"""), 2, type);
        Assert.Equal("""{"num":15,"type":1}""", Json.Text(c.Role.SkillRefreshChances["1301"]));
        Assert.Equal("""{"1301":{"num":15,"type":1}}""", c.Store.GetString("SkillKey"));
    }

    [Fact]
    public void Shield_passives_add_their_fixed_amounts_whatever_the_record_says()
    {
        var c = Ready();
        var (sd, ash) = (c.Role.ShieldReductionPercent, c.Role.DamageToShieldPercent);
        c.Talent.ApplyPassive(Record("""{"type":1,"num":[{"type":1006,"num":99},{"type":1007,"num":77}],"lev":[{"num":9},{"num":9}]}"""), 3, 1);
        Assert.Equal((sd + 30, ash + 10), (c.Role.ShieldReductionPercent, c.Role.DamageToShieldPercent));
    }

    [Fact]
    public void A_skill_without_effects_or_with_unknown_codes_changes_nothing()
    {
        var c = Ready();
        var before = Fields(c.Role);
        c.Talent.ApplyPassive(Record("""{"type":1,"num":[],"lev":[]}"""), 1, 1);
        c.Talent.ApplyPassive(Record("""{"type":1,"num":[{"type":999,"num":5}],"lev":[{"num":1}]}"""), 2, 1);
        Assert.Equal(before, Fields(c.Role));
    }

    [Theory]
    [InlineData(60, new[] { "1001", "1301", "1302", "1303", "1304" })]
    [InlineData(5, new[] { "1001", "1301", "1302", "1303" })]
    public void Starting_at_talent_level_10_learns_the_skills_of_0_5_and_10_up_to_the_cap(int cap, string[] learned)
    {
        var c = Ready();
        OnScreen.Get<GameScreen>()!.TalentTable = OnScreen.Get<GameScreen>().TalentTable!.Edited(t => t["max_skill"]!["3"] = cap);
        c.Talent.ClearLearned();
        c.Talent.LearnStartingSkills(null, 10, "3", c.Role, OnScreen.Get<Enemy>());
        Assert.Equal(learned, Skills(c).Select(kv => kv.Key));
    }

    [Fact]
    public void An_active_skill_learned_twice_has_one_button_at_level_2()
    {
        var c = Ready();
        c.Talent.Learn("1301", (JsonObject)OnScreen.Get<GameScreen>()!.TalentTable!.Record["skill"]!["3"]!["1301"]!);
        Assert.Equal(["Skill1301", "Skill1302"], Names(c.Host, "Role/Bottom/BottomSkill"));
        Assert.Equal(2, c.Host.Node("Role/Bottom/BottomSkill/Skill1301").Get<HeroSkill>()!.Level);
        Assert.Equal(2, c.Host.Node("Talents/Panel/TaBg/Bd/ZdTop/TalentSkill1301").Get<TalentControl>()!.SkillLevel);
        Assert.Equal(2, Json.Int(Skills(c)["1301"]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("22,99,x")]
    public void Inheritances_without_power_change_nothing(string ids)
    {
        var c = Ready(prepare: s => s.SetString("inheritId", ids));
        c.Host.Seconds(1);
        var before = Fields(c.Role);
        long yazhi = c.Store.GetInt("boss_yazhi");
        c.Talent.GiveInheritances();
        Assert.Equal(before, Fields(c.Role));
        Assert.Equal(yazhi, c.Store.GetInt("boss_yazhi"));
    }

    /// <summary>The fields that differ between two readings of the hero, with how much each rose.</summary>
    static Dictionary<string, double> Rise(Dictionary<string, string> before, Dictionary<string, string> after) =>
        after.Where(p => before[p.Key] != p.Value)
            .ToDictionary(p => p.Key, p => double.Parse(p.Value, System.Globalization.CultureInfo.InvariantCulture) - double.Parse(before[p.Key], System.Globalization.CultureInfo.InvariantCulture));

    [Theory]
    [InlineData("10", "CriticalChance=10 BaseCriticalChance=10 CriticalDamage=30 BaseCriticalDamage=30")]
    [InlineData("11", "BlockChance=12 BaseBlockChance=12")]
    [InlineData("12", "CounterattackChance=25")]
    [InlineData("13", "FloorShieldPercent=4")]
    [InlineData("14", "ExtraGoldPerKill=8")]
    [InlineData("15", "PotionCapacity=1 PotionHealPercent=10")]
    [InlineData("16", "AttackPerTenthFloor=1 DefencePerTenthFloor=1")]
    [InlineData("17", "EnergyPerSecond=2 MaxEnergy=50")]
    [InlineData("18", "AttackSpeedBonus=20")]
    public void Each_of_the_later_inheritances_gives_its_own_power_and_nothing_else(string id, string gains)
    {
        var c = Ready(prepare: s => s.SetString("inheritId", id));
        c.Host.Seconds(1);
        c.Role.Energy = 0;
        var before = Fields(c.Role);
        c.Talent.GiveInheritances();
        var rise = Rise(before, Fields(c.Role));
        // the new energy ceiling starts full
        if (id == "17") Assert.Equal(c.Role.MaxEnergy, c.Role.Energy);
        rise.Remove(nameof(HeroStats.Energy));
        var want = gains.Split(' ').Select(g => g.Split('=')).ToDictionary(g => g[0], g => double.Parse(g[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(want.OrderBy(p => p.Key), rise.OrderBy(p => p.Key));
    }

    [Fact]
    public void The_inheritances_are_given_a_second_into_a_new_run()
    {
        var c = Ready(prepare: s =>
        {
            s.SetString("inheritId", "3,19,21");
            s.SetInt("boss_yazhi", 0);
        });
        // the battle starts after the three-second cover, long after the hand-over
        Assert.Equal(25, c.Role.DamageReductionPercent);
        Assert.Equal((25, 25), (c.Role.AttackBonusPercent, c.Role.DefenceBonusPercent));
        Assert.Equal((100, 100), (c.Role.SkillShieldBonusPercent, c.Role.SkillHealBonusPercent));
        Assert.Equal(80, c.Store.GetInt("boss_yazhi"));
        Assert.Equal(25, c.Store.GetInt("Percentage_def"));
        Assert.Equal(0, c.Store.GetInt("inherit_pending"));
    }

    /// <summary>Opens the talent panel, then the talent level panel, then the level box.</summary>
    static void OpenLevelBox(Ctx c)
    {
        c.Host.Tap("TalentOpen");
        c.Host.Tap("Talents/Panel/TaBg/Levels");
        c.Host.Tap("Talents/Level/Image/Buy");
        Assert.True(c.Host.Node("Talents/Level/Image/Tfhei").ActiveInHierarchy);
    }

    [Fact]
    public void Buying_level_5_teaches_its_skill_and_level_6_teaches_nothing()
    {
        var c = Ready(prepare: s => s.SetInt("talent_level", 4));
        OpenLevelBox(c);
        Assert.Equal("Lv.4 → Lv.5\r\n攻击+1，防御+1，生命+5",
            c.Host.Node("Talents/Level/Image/Tfhei/Tf/TfText").Label!.Text);
        var (att, def, max) = (c.Role.Attack, c.Role.Defence, c.Role.MaxLife);
        long gold = c.Store.GetInt("user_money");

        c.Host.Tap("Talents/Level/Image/Tfhei/Tf/BuyLevel");
        Assert.Equal(5, c.Store.GetInt("talent_level"));
        Assert.Equal(gold - 100, c.Store.GetInt("user_money"));
        Assert.Equal((att + 1, def + 1, max + 5), (c.Role.Attack, c.Role.Defence, c.Role.MaxLife));
        Assert.Equal(1, Json.Int(Skills(c)["1303"]));
        Assert.NotNull(c.Host.Runtime.Screen!.Find("Talents/Panel/TaBg/Bd/BdTop/TalentSkill1303"));
        // what was bought shows at once: the box, the level line, the gold
        Assert.StartsWith("Lv.5 → Lv.6", c.Host.Node("Talents/Level/Image/Tfhei/Tf/TfText").Label!.Text);
        Assert.EndsWith("当前等级：Lv.5/60", c.Host.Node("Talents/Level/Image/LevelLine").Label!.Text);
        Assert.Equal((gold - 100).ToString(), c.Host.Node("Top/Gold/Text").Label!.Text);
        Assert.Equal("当前金币：" + (gold - 100), c.Host.Node("Talents/Level/Image/Tfhei/Tf/Money").Label!.Text);

        string skills = c.Store.GetString("skill");
        c.Host.Tap("Talents/Level/Image/Tfhei/Tf/BuyLevel");
        Assert.Equal(6, c.Store.GetInt("talent_level"));
        Assert.Equal(skills, c.Store.GetString("skill"));
    }

    [Fact]
    public void Without_100_gold_a_level_cannot_be_bought()
    {
        var c = Ready(prepare: s => s.SetInt("user_money", 99));
        OpenLevelBox(c);
        var (att, def, max) = (c.Role.Attack, c.Role.Defence, c.Role.MaxLife);
        c.Host.Tap("Talents/Level/Image/Tfhei/Tf/BuyLevel");
        Assert.True(c.Host.Node("Prompt").ActiveSelf);
        Assert.Equal("金币不足", Toast(c));
        Assert.Equal((99, 0), ((int)c.Store.GetInt("user_money"), (int)c.Store.GetInt("talent_level")));
        Assert.Equal((att, def, max), (c.Role.Attack, c.Role.Defence, c.Role.MaxLife));
    }

    [Fact]
    public void The_talent_panel_holds_the_battle_shows_each_skill_and_switches_groups()
    {
        var c = Ready();
        c.Host.Tap("TalentOpen");
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        Assert.False(c.Host.Node("Role").ActiveSelf);
        Assert.True(c.Host.Node("Talents/Panel").ActiveSelf);
        Assert.Equal("", c.Host.Node("Talents/Panel/TaBg/Bd/Wb/Name").Label!.Text);

        c.Host.Tap("Talents/Panel/TaBg/Bd/BdTop/TalentSkill1001");
        Assert.Equal("影之律动（被动）", c.Host.Node("Talents/Panel/TaBg/Bd/Wb/Name").Label!.Text);
        Assert.Equal("等级：Lv.1/5", c.Host.Node("Talents/Panel/TaBg/Bd/Wb/Level").Label!.Text);
        Assert.Equal("与阴影同呼吸：暴击几率+8%，每秒恢复3点能量，每登上一层恢复4%的生命。",
            c.Host.Node("Talents/Panel/TaBg/Bd/Wb/Describe").Label!.Text);

        c.Host.Tap("Talents/Panel/TaBg/Active");
        Assert.False(c.Host.Node("Talents/Panel/TaBg/Bd/BdTop").ActiveSelf);
        Assert.True(c.Host.Node("Talents/Panel/TaBg/Bd/ZdTop").ActiveSelf);
        Assert.Equal("", c.Host.Node("Talents/Panel/TaBg/Bd/Wb/Name").Label!.Text);
        c.Host.Tap("Talents/Panel/TaBg/Bd/ZdTop/TalentSkill1302");
        Assert.Equal("嗜血（主动）", c.Host.Node("Talents/Panel/TaBg/Bd/Wb/Name").Label!.Text);
        c.Host.Tap("Talents/Panel/TaBg/Passive");
        Assert.True(c.Host.Node("Talents/Panel/TaBg/Bd/BdTop").ActiveSelf);
        Assert.False(c.Host.Node("Talents/Panel/TaBg/Bd/ZdTop").ActiveSelf);
        Assert.Equal("", c.Host.Node("Talents/Panel/TaBg/Bd/Wb/Describe").Label!.Text);

        c.Host.Tap("Talents/Panel/TaBg/Close");
        Assert.False(c.Host.Node("Talents/Panel").ActiveSelf);
        Assert.True(c.Host.Node("Role").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
    }

    [Theory]
    [InlineData(1, "造成10点伤害，持续10秒")]
    [InlineData(3, "造成20点伤害，持续10秒")]
    public void A_description_shows_each_value_at_the_skills_level(int level, string shown) =>
        Assert.Equal(shown, TalentControl.Describe(Record("""{"describe":"造成１０点伤害，持续10秒","num":[{"type":2,"num":10,"num_name":"１０"},{"type":3,"num":4,"num_name":""}],"lev":[{"num":5},{"num":1}]}"""), level));

    [Fact]
    public void The_talent_level_panel_lists_every_skill_of_the_hero_once()
    {
        var c = Ready();
        c.Host.Tap("TalentOpen");
        c.Host.Tap("Talents/Panel/TaBg/Levels");
        Assert.False(c.Host.Node("Talents/Panel").ActiveSelf);
        Assert.True(c.Host.Node("Talents/Level").ActiveSelf);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        var table = OnScreen.Get<GameScreen>().TalentTable!.Record["skill"]!["3"]!.AsObject();
        var list = c.Host.Node("Talents/Level/Image/TaBg/Bd/BdTop");
        Assert.Equal(table.Select(kv => "ShopTalent" + kv.Key), list.Children.Select(n => n.Name));
        var entry = list.Find("ShopTalent1304")!;
        Assert.Equal("Lv.10开放", entry.FirstLabel()!.Text);
        Assert.Equal("", list.Find("ShopTalent1001")!.FirstLabel()!.Text);
        Assert.Equal("Img/ico/32", entry.Find("Image")!.Image!.Picture);

        c.Host.Runtime.TapNode(entry);
        c.Host.Frames(1);
        Assert.Equal("淬毒之刃", c.Host.Node("Talents/Level/Image/TaBg/Bd/Wb/Name").Label!.Text);
        Assert.Equal("最高等级：Lv.5", c.Host.Node("Talents/Level/Image/TaBg/Bd/Wb/Level").Label!.Text);
        Assert.Equal(Json.Str(table["1304"]!["describe"]), c.Host.Node("Talents/Level/Image/TaBg/Bd/Wb/Describe").Label!.Text);

        // closed and opened again: the same list, not a second one
        c.Host.Tap("Talents/Level/Image/Close");
        Assert.True(c.Host.Node("Role").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
        c.Host.Tap("TalentOpen");
        c.Host.Tap("Talents/Panel/TaBg/Levels");
        Assert.Equal(table.Count, list.Children.Count(n => !n.IsDestroyed));

        c.Host.Tap("Talents/Level/Image/Buy");
        c.Host.Tap("Talents/Level/Image/Tfhei/Tf/Back");
        Assert.False(c.Host.Node("Talents/Level/Image/Tfhei").ActiveSelf);
        Assert.True(c.Host.Node("Talents/Level").ActiveSelf);
    }

    [Fact]
    public void Enter_buys_in_the_level_box_and_Esc_closes_the_box_then_the_panel()
    {
        var c = Ready(prepare: s => s.SetInt("user_money", 500));
        OpenLevelBox(c);
        void Press(Func<bool> key) { Assert.True(key(), "the key found nothing to act on"); c.Host.Frames(1); }
        Press(c.Host.Runtime.Submit);
        Assert.Equal(1, c.Store.GetInt("talent_level"));
        Press(c.Host.Runtime.Cancel);
        Assert.False(c.Host.Node("Talents/Level/Image/Tfhei").ActiveSelf);
        Assert.True(c.Host.Node("Talents/Level").ActiveSelf);
        Press(c.Host.Runtime.Cancel);
        Assert.False(c.Host.Node("Talents/Level").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);

        c.Host.Tap("TalentOpen");
        Press(c.Host.Runtime.Cancel);
        Assert.False(c.Host.Node("Talents/Panel").ActiveSelf);
        Assert.True(c.Host.Node("Role").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
    }
}
