using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Floors;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

public class FloorTests
{
    sealed record Fight(HeadlessHost Host, MemoryStore Store, Hero Role, Enemy Enemy, FloorController Level);

    static Fight Ready(int stage = 1, int floor = 0, Action<MemoryStore>? prepare = null)
    {
        var store = GameHost.NewRun(stage: stage);
        store.SetInt("level_num", floor);
        store.SetInt("max_level_id", Math.Max(1, stage));
        store.SetInt("plot", 9);
        prepare?.Invoke(store);
        var host = GameHost.Make(store);
        host.Start("Att");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 5));
        var enemy = OnScreen.Get<Enemy>()!;
        return new Fight(host, store, OnScreen.Get<Hero>()!, enemy, enemy.Node.Get<FloorController>()!);
    }

    static JsonObject Table(Fight f, string group, string key) => (JsonObject)f.Level.CharacterTable!.Record[group]![key]!;

    static int Grow(JsonObject e, string m, int n) => (int)Math.Round((double)((float)Json.Float(e[m]) * n / 10f), MidpointRounding.ToEven);

    [Fact]
    public void The_fight_before_floor_1_is_enemy_1_of_the_table()
    {
        var f = Ready();
        var e = Table(f, "enemy", "1");
        Assert.Equal((Json.Float(e["att"]), Json.Float(e["def"]), Json.Float(e["life"])), ((double)f.Enemy.Attack, (double)f.Enemy.Defence, (double)f.Enemy.MaxLife));
        Assert.Equal(f.Enemy.MaxLife, f.Enemy.Life);
        Assert.Equal(Json.Str(e["name"]), f.Host.Node("Enemy/Name").Label!.Text);
        Assert.Equal("Img/Enemy/" + Json.Str(e["ico"]), f.Host.Node("Enemy/EnemyImage").Image!.Picture);
        Assert.Equal(Json.Float(e["life"]) + "/" + Json.Float(e["life"]), f.Host.Node("Enemy/LifeBar/Text").Label!.Text);
    }

    [Fact]
    public void Clearing_the_last_floor_of_stage_1_ends_the_run_and_opens_stage_2()
    {
        var f = Ready(stage: 1, floor: 300, prepare: s => s.SetInt("user_masonry", 40));
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 0);
        Assert.Equal(300, f.Store.GetInt("level_num"));
        Assert.Equal(2, f.Store.GetInt("max_level_id"));
        var a = Json.ParseObject(f.Store.GetString("Achievement"))!;
        Assert.Equal(2, Json.Int(a["level"]!["num"]));
        Assert.Equal(300, Json.Int(a["max_level_num"]!["num"]));
        Assert.Equal(40, Json.Int(a["masonry"]!["num"]));
        Assert.Equal(2, f.Store.GetInt("ispay"));
        Assert.Equal(40, f.Store.GetInt("masonry"));
        Assert.Equal(BattleReady.NotReady, OnScreen.Get<GameScreen>()!.FightReady);
        Assert.Equal("通关", f.Host.Node("gameover/AccountGrid/Tg").Label!.Text);
        Assert.Equal("最终层数：300", f.Host.Node("gameover/AccountGrid/Account/Grid4/Text").Label!.Text);
        // a run ends once
        f.Role.EndRun(RunOutcome.Lost);
        Assert.Equal(40, f.Store.GetInt("masonry"));
        Assert.Equal("通关", f.Host.Node("gameover/AccountGrid/Tg").Label!.Text);
    }

    [Theory]
    // stage, floor before, key, boss factor, life multiplier, attack multiplier, level boss group
    [InlineData(1, 99, 3, 2, 7, 2, null)]        // floor 100 of stage 1
    [InlineData(5, 599, 4, 4, 2, 1, "1")]        // floor 600, the last of stage 5: its stage boss
    [InlineData(4, 299, 6, 3, 4, 2, null)]       // floor 300, the last of stage 4: the drawn entry
    public void Boss_floors(int stage, int before, int key, int boss, int lifeMultiplier, int attackMultiplier, string? levelBoss)
    {
        var f = Ready(stage: stage, floor: before);
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, key);
        int n = before + 1;
        var e = levelBoss != null ? Table(f, "level_boss", levelBoss) : Table(f, "enemy", key.ToString());
        int stageBonus = 45 * stage - 45;
        int atti = Json.Int(e["att"]), defi = Json.Int(e["def"]), lifei = Json.Int(e["life"]);
        Assert.Equal(boss, f.Level.StrengthFactor);
        Assert.Equal(2, (int)f.Enemy.Kind);
        Assert.Equal(attackMultiplier * (float)((double)(Grow(e, "att", n) + atti) * (boss / 2) + stageBonus * atti / 100), f.Enemy.Attack);
        Assert.Equal((float)(Grow(e, "def", n) + defi) * boss + (float)(stageBonus * defi / 100), f.Enemy.Defence);
        Assert.Equal(lifeMultiplier * (float)((double)(Grow(e, "life", n) + lifei) * boss + stageBonus * lifei / 100), f.Enemy.MaxLife);
        Assert.Equal(Json.Str(e["name"]) + "（首领）", f.Host.Node("Enemy/Name").Label!.Text);
        Assert.Equal("第" + n + "层", f.Host.Node("Top/Floor").Label!.Text);
    }

    [Theory]
    [InlineData(500, 3, 1, 3)]
    [InlineData(600, 7, 2, 4)]
    public void Endless_bosses(int floor, int lifeMultiplier, int attackMultiplier, int boss)
    {
        var f = Ready(stage: 0, floor: floor - 1);
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 2);
        Assert.Equal(boss, f.Level.StrengthFactor);
        Assert.Equal(2, (int)f.Enemy.Kind);
        Assert.EndsWith("（首领）", f.Host.Node("Enemy/Name").Label!.Text);
        // life and attack relative to the ordinary formula with the same base tell the two multipliers apart
        var name = f.Host.Node("Enemy/Name").Label!.Text.Replace("（首领）", "");
        var group = floor % 500 == 0 ? "level_boss" : "enemy";
        var e = f.Level.CharacterTable!.Record[group]!.AsObject().Select(kv => kv.Value!.AsObject()).First(x => Json.Str(x["name"]) == name);
        int stageBonus = floor / 300 * 45;
        int atti = Json.Int(e["att"]), lifei = Json.Int(e["life"]);
        Assert.Equal(lifeMultiplier * (float)((double)(Grow(e, "life", floor) + lifei) * boss + stageBonus * lifei / 100), f.Enemy.MaxLife);
        Assert.Equal(attackMultiplier * (float)((double)(Grow(e, "att", floor) + atti) * (boss / 2) + stageBonus * atti / 100), f.Enemy.Attack);
    }

    [Theory]
    [InlineData(1, 9, 3)]
    [InlineData(30, 499, 25)]
    [InlineData(0, 299, 15)]
    public void Diamonds_every_tenth_floor(int stage, int before, int diamonds)
    {
        var f = Ready(stage: stage, floor: before, prepare: s => s.SetInt("public29", 2));
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(diamonds + 2, f.Store.GetInt("user_masonry"));
        Assert.Equal((diamonds + 2).ToString(), f.Host.Node("Top/Masonry/Text").Label!.Text);
    }

    [Theory]
    [InlineData(1, 29, 10)]
    [InlineData(1, 49, 10)]
    [InlineData(1, 69, 12)]
    [InlineData(0, 989, 40)]
    public void Ordinary_gold(int stage, int before, int gold)
    {
        var f = Ready(stage: stage, floor: before);
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(gold, f.Enemy.Gold);
        // the next floor change pays it
        int money = (int)f.Store.GetInt("user_money");
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(money + gold, f.Store.GetInt("user_money"));
        Assert.Equal((money + gold).ToString(), f.Host.Node("Top/Gold/Text").Label!.Text);
    }

    [Fact]
    public void Floor_bonuses_on_the_tenth_and_fifteenth_floors()
    {
        var f = Ready(floor: 9);
        f.Role.MaxLifePerFifthFloor = 20;
        f.Role.MaxLifePerTenthFloor = 50;
        int max = f.Role.MaxLife;
        f.Store.SetInt("talent_level", 1000);   // keep the talent step out of the sums
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(max + 70, f.Role.MaxLife);
        f.Store.SetInt("level_num", 14);
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(max + 90, f.Role.MaxLife);
    }

    [Fact]
    public void The_talent_step_every_fifth_floor_stops_at_the_hero_cap()
    {
        var f = Ready(floor: 4);
        int att = f.Role.Attack;
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(1, f.Store.GetInt("talent_level"));
        Assert.Equal(att + 2, f.Role.Attack);
        int cap = OnScreen.Get<GameScreen>()!.TalentTable!.MaxSkillLevelOf("1");
        f.Store.SetInt("talent_level", cap);
        f.Store.SetInt("level_num", 9);
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(cap, f.Store.GetInt("talent_level"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"level_num\":{\"receive\":1000}}")]
    public void A_missing_or_partial_achievement_record_does_not_stall_the_climb(string stored)
    {
        var f = Ready(floor: 5, prepare: s => s.SetString("Achievement", stored));
        f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
        Assert.Equal(6, f.Store.GetInt("level_num"));
        var a = Json.ParseObject(f.Store.GetString("Achievement"))!;
        Assert.Equal(6, Json.Int(a["max_level_num"]!["num"]));
    }

    [Fact]
    public void A_dead_enemy_cannot_be_killed_twice()
    {
        var f = Ready(floor: 20);
        f.Enemy.Kind = EnemyKind.Ordinary;
        f.Enemy.Life = 1;
        // hold the next floor's enemy at zero, as an event or a scene would
        var eventEnemy = f.Enemy;
        f.Enemy.TakeDamage(1000, HitKind.Normal, 2);
        int floor = (int)f.Store.GetInt("level_num");
        eventEnemy.Life = 0;
        int gold = (int)f.Store.GetInt("user_money");
        Assert.Equal(0, eventEnemy.TakeDamage(1000, HitKind.Normal, 2));
        Assert.Equal(floor, f.Store.GetInt("level_num"));
        Assert.Equal(gold, f.Store.GetInt("user_money"));
    }

    [Fact]
    public void The_cooldown_falls_by_one_per_floor_change()
    {
        var f = Ready(floor: 20);
        f.Level.EventCooldown = 5;
        for (int i = 4; i >= 0; i--)
        {
            f.Level.ChangeFloor(f.Enemy, f.Role, FightKind.Climb, 1);
            Assert.Equal(i, f.Level.EventCooldown);
        }
    }
}
