using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Skills;
using Tower.Game.Home.Setup;
using Tower.Game.Run.Talents;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

/// <summary>A run set up at home, climbed to floor 60 with bought talent levels, closed and opened again.</summary>
public class TalentClimbTests
{
    static void Tap(HeadlessHost host, Node node)
    {
        Assert.True(node.ActiveInHierarchy, node.Path + " is not shown");
        host.Runtime.TapNode(node);
        host.Frames(1);
    }

    /// <summary>Everything the player can read of the hero's talents: the attribute panel, the life
    /// text, the stored level and record, the skill bar and the talent panel's icons.</summary>
    static List<string> Seen(HeadlessHost host, IStore store)
    {
        var seen = new List<string>
        {
            host.Node("Role/AttributeLeft").Label!.Text,
            host.Node("Role/AttributeRight").Label!.Text,
            host.Node("Role/LifeBar/Text").Label!.Text,
            "talent_level " + store.GetInt("talent_level"),
            "skill " + store.GetString("skill"),
        };
        foreach (var slot in host.Node("Role/Bottom/BottomSkill").Children.Where(n => !n.IsDestroyed))
            seen.Add($"{slot.Name} level {slot.Get<HeroSkill>()!.Level} cost {slot.Find("Num/Neng")!.Label!.Text} {slot.Image!.Picture}");
        foreach (var group in new[] { "BdTop", "ZdTop" })
            foreach (var icon in host.Node("Talents/Panel/TaBg/Bd/" + group).Children.Where(n => !n.IsDestroyed))
                seen.Add($"{group} {icon.Name} level {icon.Get<TalentControl>()!.SkillLevel} {icon.Image!.Picture}");
        return seen;
    }

    static void BuyLevels(HeadlessHost host, IStore store, int most)
    {
        host.Tap("TalentOpen");
        host.Tap("Talents/Panel/TaBg/Levels");
        host.Tap("Talents/Level/Image/Buy");
        for (int i = 0; i < most && store.GetInt("user_money") >= TalentLevelControl.LevelPrice; i++)
            host.Tap("Talents/Level/Image/Tfhei/Tf/BuyLevel");
        host.Tap("Talents/Level/Image/Tfhei/Tf/Back");
        host.Tap("Talents/Level/Image/Close");
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
    }

    [Fact]
    public void A_run_of_hero_3_climbed_to_floor_60_buying_levels_is_the_same_after_a_restart()
    {
        var store = new MemoryStore();
        store.SetString("username", "TESTER01");
        store.SetString("userPhone", "tester");
        store.SetInt("max_level_id", 2);
        store.SetInt("ispay", 2);
        store.SetInt("plot", 9);
        store.SetString("publicSkill", """{"24":1}""");      // room for a second inheritance
        var host = GameHost.Make(store);
        host.Start("Home");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.CharacterTable != null && OnScreen.Get<GameScreen>().TalentTable != null, 2));

        host.TapText("开始游戏");
        host.TapText("普通关卡");
        host.Tap("PlayGame/Level/Levels/Level1");
        host.Tap("PlayGame/Level/Image");
        var heroes = host.Node("PlayGame/Role/Area").Children.Where(c => c.Name == "User").ToList();
        Assert.Equal("夜无痕", heroes[2].Find("UserName")!.Label!.Text);
        Tap(host, heroes[2].Find("Talent")!);
        foreach (var card in host.Node("PlayGame/Inherits/grid").Children.Where(c => c.Get<InheritanceCard>()!.InheritanceId is 4 or 5))
            Tap(host, card);
        host.TapText("开始冒险");
        Assert.Equal("Att", host.Runtime.ScreenName);
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 10));
        Assert.Equal("4,5", store.GetString("inheritId"));
        Assert.Equal(3, store.GetInt("default"));

        // the climb: every enemy falls at once; events are accepted; a few levels are bought every tenth floor
        int boughtAt = -1;
        for (int step = 0; step < 20000 && store.GetInt("level_num") < 60; step++)
        {
            if (host.Node("Scenes").ActiveSelf) { host.Tap("Scenes/ScenesGrid/ScenensButtonLeft"); continue; }
            Assert.False(host.Node("AD2").ActiveSelf, "the hero fell");
            int floor = (int)store.GetInt("level_num");
            if (OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && floor % 10 == 0 && floor > boughtAt)
            {
                BuyLevels(host, store, 3);
                boughtAt = floor;
            }
            var enemy = OnScreen.Get<Enemy>()!;
            if (OnScreen.Get<GameScreen>().Clock == BattleClock.Running && enemy.Life > 0) enemy.TakeDamage(enemy.Life + 1, HitKind.Normal, 2);
            host.Frames(1);
        }
        Assert.Equal(60, store.GetInt("level_num"));
        int level = (int)store.GetInt("talent_level");
        Assert.True(level >= 25, "talent level " + level);
        Assert.NotNull(host.Runtime.Screen!.Find("Talents/Panel/TaBg/Bd/BdTop/TalentSkill1305"));
        Assert.NotNull(host.Runtime.Screen!.Find("Role/Bottom/BottomSkill/Skill1306"));
        var before = Seen(host, store);
        Assert.Empty(host.Runtime.LogLines);

        // closed here; the next start offers the run back
        var again = GameHost.Make(store, seed: 2);
        again.Start("Home");
        Assert.True(again.RunUntil(() => OnScreen.Get<GameScreen>()!.CharacterTable != null, 2));
        again.TapText("是");
        Assert.Equal("Att", again.Runtime.ScreenName);
        // closed in the town of floor 60: the run goes on in that town, the fight held behind it
        Assert.True(again.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready && !OnScreen.Get<GameScreen>().IsHeld(GameScreen.Overlay.Loading), 10));
        Assert.True(again.Node("Town").ActiveSelf);
        Assert.Equal(before, Seen(again, store));
        Assert.Empty(again.Runtime.LogLines);
        again.Tap("Town/Bg/Close2");
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
    }
}
