using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Events;
using Tower.Game.Run.Floors;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

public class FloorEventTests
{
    sealed record Ctx(HeadlessHost Host, MemoryStore Store, Hero Role, Enemy Enemy, FloorController Level, FloorEvents Events);

    static Ctx Ready(int floor = 20, Action<MemoryStore>? prepare = null, int seed = 1)
    {
        var store = GameHost.NewRun();
        store.SetInt("level_num", floor);
        store.SetInt("plot", 9);
        prepare?.Invoke(store);
        var host = GameHost.Make(store, seed);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 5));
        var enemy = OnScreen.Get<Enemy>()!;
        return new Ctx(host, store, OnScreen.Get<Hero>()!, enemy, enemy.Node.Get<FloorController>()!, OnScreen.Get<FloorEvents>()!);
    }

    static string Toast(Ctx c) => c.Host.Node("Prompt").FirstLabel()!.Text;

    [Fact]
    public void The_shared_controller_is_never_replaced_by_a_scene_button()
    {
        var c = Ready();
        Assert.Same(c.Host.Node("System").Get<FloorEvents>(), OnScreen.Get<FloorEvents>());
        Assert.NotNull(OnScreen.Get<FloorEvents>()!.Hero);
    }

    [Fact]
    public void The_bad_potion_leaves_10_life_when_a_third_would_take_it_all_and_is_stored()
    {
        var c = Ready();
        c.Role.MaxLife = 100;
        c.Role.Life = 25;
        // a draw above 60 is the bad outcome
        int seed = Enumerable.Range(0, 1000).First(k => new Random(k).Next(1, 100) > 60);
        c.Events.Random = new Random(seed);
        c.Events.Enemy = null;
        c.Events.ApplyEvent(FloorEventKind.RedPotion);
        Assert.Equal(10, c.Role.Life);
        Assert.Equal(10, c.Store.GetInt("Life"));
        Assert.Equal("你喝下了药水，但是产生了副作用，生命值降低了30%", Toast(c));
    }

    [Theory]
    [InlineData(FloorEventKind.LightAltar, "受到圣光祝福，你的生命上限提高50点", 0, 0, 50)]
    [InlineData(FloorEventKind.WarriorAltar, "你感受到一丝领悟，攻击力提升10点", 10, 0, 0)]
    [InlineData(FloorEventKind.KingAltar, "你感受到一丝领悟，防御力提升10点", 0, 10, 0)]
    public void The_altars(FloorEventKind ev, string message, int att, int def, int life)
    {
        var c = Ready();
        var (a0, d0, l0) = (c.Role.Attack, c.Role.Defence, c.Role.MaxLife);
        int floor = (int)c.Store.GetInt("level_num");
        c.Events.Enemy = c.Enemy;
        c.Events.FloorController = c.Level;
        c.Events.ApplyEvent(ev);
        Assert.Equal((a0 + att, d0 + def, l0 + life), (c.Role.Attack, c.Role.Defence, c.Role.MaxLife));
        Assert.Equal(message, Toast(c));
        Assert.Equal(floor + 1, c.Store.GetInt("level_num"));   // the climb goes on
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(49, false)]
    public void The_priest(int gold, bool paid)
    {
        var c = Ready(prepare: s => s.SetInt("user_money", gold));
        c.Role.Life = 1;
        c.Host.Node("Prompt").SetActive(false);
        c.Events.ApplyEvent(FloorEventKind.Priest);
        Assert.Equal(paid ? gold - 50 : gold, c.Store.GetInt("user_money"));
        Assert.Equal(paid ? c.Role.MaxLife : 1, c.Role.Life);
        Assert.Equal(!paid, c.Host.Node("Prompt").ActiveSelf);
        if (!paid) Assert.Equal("你的金币不足，牧师骂骂咧咧离开了", Toast(c));
    }

    [Fact]
    public void The_cave_starts_a_boss_fight_on_the_same_floor()
    {
        var c = Ready(floor: 33);
        c.Events.Enemy = c.Enemy;
        c.Events.FloorController = c.Level;
        c.Events.ApplyEvent(FloorEventKind.HiddenCave);
        Assert.Equal(33, c.Store.GetInt("level_num"));
        Assert.Equal(3, (int)c.Enemy.Kind);
        var boss = c.Level.CharacterTable!.Record["enemy_boss"]!["1"]!;
        Assert.Equal(boss["name"]!.GetValue<string>() + "（首领）", c.Host.Node("Enemy/Name").Label!.Text);
    }

    /// <summary>The hero's next hit kills the enemy on the floor and an event is due: runs frames
    /// until the dialog asks. Returns the floor and gold the kill left, and the enemy's gold.</summary>
    static (int floor, int gold, int money) KillIntoEvent(Ctx c)
    {
        c.Level.EventCooldown = 0;
        c.Role.FloorEventChance = 200;   // every roll opens an event
        int floor0 = (int)c.Store.GetInt("level_num"), gold0 = (int)c.Store.GetInt("user_money");
        int money = c.Enemy.Gold;
        c.Enemy.Life = 1;
        Assert.True(c.Host.RunUntil(() => c.Host.Node("Scenes").ActiveSelf, 5));
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal(5, c.Level.EventCooldown);
        Assert.Equal(0, c.Enemy.Life);               // the beaten enemy waits on the floor
        Assert.Equal(floor0 + 1, c.Store.GetInt("level_num"));
        Assert.Equal(gold0 + money, c.Store.GetInt("user_money"));
        c.Role.FloorEventChance = 0;
        return (floor0 + 1, gold0 + money, money);
    }

    [Fact]
    public void Declining_an_event_applies_nothing_and_finishes_the_beaten_enemy_once()
    {
        var c = Ready(floor: 20);
        var (floor, gold, money) = KillIntoEvent(c);
        Assert.Contains(c.Host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text, FloorEvents.Questions);
        var (att, def, max) = (c.Role.Attack, c.Role.Defence, c.Role.MaxLife);
        c.Host.TapText("否");
        Assert.False(c.Host.Node("Scenes").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal((att, def, max), (c.Role.Attack, c.Role.Defence, c.Role.MaxLife));
        // one floor change, one payment of the beaten enemy's gold, a fresh enemy to fight
        Assert.Equal(floor + 1, c.Store.GetInt("level_num"));
        Assert.Equal(gold + money, c.Store.GetInt("user_money"));
        Assert.True(c.Enemy.Life > 0);
        Assert.Equal("第" + (floor + 1) + "层", c.Host.Node("Top/Floor").Label!.Text);

        // the climb goes on by kills alone: no second floor change for the old enemy
        int next = (int)c.Store.GetInt("level_num");
        c.Enemy.Life = c.Enemy.MaxLife = 1e9f;
        c.Host.Seconds(5);
        Assert.Equal(next, c.Store.GetInt("level_num"));
    }

    [Theory]
    [InlineData(FloorEventKind.RedPotion)]
    [InlineData(FloorEventKind.LightAltar)]
    [InlineData(FloorEventKind.WarriorAltar)]
    [InlineData(FloorEventKind.KingAltar)]
    [InlineData(FloorEventKind.Priest)]
    [InlineData(FloorEventKind.HiddenCave)]
    public void Accepting_an_event_applies_it_and_moves_the_climb_on_once(FloorEventKind ev)
    {
        var c = Ready(floor: 20);
        var (floor, gold, money) = KillIntoEvent(c);
        c.Events.AskEvent(FloorEvents.Questions[(int)ev], ev);
        c.Host.TapText("是");
        Assert.False(c.Host.Node("Scenes").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
        Assert.True(c.Enemy.Life > 0);
        // the cave is a boss fight on the same floor, which pays that floor nothing again; every other
        // event climbs one floor, and that floor change pays the beaten enemy's gold
        Assert.Equal(ev == FloorEventKind.HiddenCave ? floor : floor + 1, c.Store.GetInt("level_num"));
        int priest = ev == FloorEventKind.Priest ? 50 : 0;
        Assert.Equal(gold + (ev == FloorEventKind.HiddenCave ? 0 : money) - priest, c.Store.GetInt("user_money"));
        Assert.Equal(ev == FloorEventKind.HiddenCave ? 3 : 1, (int)c.Enemy.Kind);
    }

    [Fact]
    public void An_enemy_at_zero_life_never_strikes()
    {
        var c = Ready(floor: 20);
        c.Enemy.Life = 0;
        c.Role.Life = c.Role.MaxLife;
        var hero = c.Role;
        int life = hero.Life;
        c.Enemy.AttackTimer = c.Enemy.AttackInterval - 0.01f;
        c.Host.Seconds(3);
        Assert.Equal(life, hero.Life);
        Assert.Equal(0, c.Enemy.Life);
    }

    [Fact]
    public void Automatic_events_apply_at_once_without_a_dialog()
    {
        var c = Ready(floor: 20, prepare: s => s.SetString("system", """{"medicament":"{}","equip":"{}","shop":0,"event":1,"suspend":0}"""));
        c.Role.FloorEventChance = 200;
        int caves = 0;
        for (int i = 0; i < 300; i++)
        {
            c.Level.EventCooldown = 0;
            c.Store.SetInt("level_num", 20);
            c.Level.ChangeFloor(c.Enemy, c.Role, FightKind.Climb, 0);
            Assert.False(c.Host.Node("Scenes").ActiveSelf);
            Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>()!.Clock);
            if (c.Enemy.Kind == EnemyKind.EventBoss) caves++;
        }
        Assert.InRange(caves, 1, 20);
    }

    [Fact]
    public void Event_frequencies_follow_the_draws()
    {
        var c = Ready();
        var counts = new int[7];
        var questions = FloorEvents.Questions.ToList();
        for (int i = 0; i < 20000; i++)
        {
            c.Events.StartFloorEvent(c.Enemy, c.Level);
            counts[questions.IndexOf(c.Host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text)]++;
        }
        Assert.InRange(counts[6] / 20000.0, 2 / 99.0 - 0.006, 2 / 99.0 + 0.006);
        for (int e = 1; e <= 5; e++) Assert.InRange(counts[e] / 20000.0, 97 / 99.0 / 5 - 0.015, 97 / 99.0 / 5 + 0.015);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_draws_of_an_event_come_in_order(int seed)
    {
        var c = Ready();
        c.Events.Random = new Random(seed);
        var mirror = new Random(seed);
        c.Events.StartFloorEvent(c.Enemy, c.Level);
        mirror.Next(1, 1000);                       // the hero-scene roll
        int r2 = mirror.Next(1, 100), r3 = mirror.Next(1, 6);
        int expected = r2 <= 2 ? 6 : r3;
        Assert.Equal(FloorEvents.Questions[expected], c.Host.Node("Scenes/ScenesGrid/ScenesText").Label!.Text);
    }
}
