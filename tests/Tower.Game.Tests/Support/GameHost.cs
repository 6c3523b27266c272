using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Net;
using Tower.Engine.Storage;
using Tower.Game.Battle;
using Tower.Game.Screens;

namespace Tower.Game.Tests.Support;

/// <summary>The real game over the shipped content, headless, with fixed seeds and a fixed date.</summary>
static class GameHost
{
    public static readonly DateOnly Today = new(2024, 4, 14);

    public static HeadlessHost Make(IStore? store = null, int seed = 1, FixedLocalDate? date = null, string? content = null, IFormPoster? poster = null,
        Tower.Engine.Audio.ISoundDevice? sound = null) =>
        new(store ?? new MemoryStore(), new FileDataFolder(content ?? Repo.Content), [TowerGame.Assembly], seed, date ?? new FixedLocalDate(Today), poster: poster, sound: sound);

    /// <summary>A store prepared as the run setup leaves it for a new run with that hero.</summary>
    public static MemoryStore NewRun(int hero = 1, int stage = 1)
    {
        var s = new MemoryStore();
        s.SetString("username", "TESTER01");
        s.SetString("userPhone", "tester");
        s.SetInt("default", hero);
        s.SetInt("level", stage);
        s.SetInt("ispay", 2);
        s.SetString("publicSkill", "{}");
        s.SetString("skill", "{\"1001\":1}");
        s.SetString("SkillKey", "{}");
        s.SetInt("user_money", 1000);
        // the story already told, so that a climb is not held by its plots; a test of the story sets its own
        s.SetInt("plot", 9);
        return s;
    }

    /// <summary>The run menu's 跳过城镇 switched on: climbs that are not about towns pass them by.</summary>
    public static void SkipTowns(IStore store)
    {
        var system = GameScreen.DefaultRunMenuSwitches();
        system["shop"] = 1;
        store.SetString("system", Json.Text(system));
    }

    /// <summary>The battle screen over a store, once the loading cover has gone and the fight is on.</summary>
    /// <param name="afterStartUp">run once the screen's start-up (which resets damaged permanent
    /// values) is done, before the first frame: a value damaged while the game runs</param>
    public static HeadlessHost Battle(IStore store, int seed = 1, Action? afterStartUp = null)
    {
        var host = Make(store, seed);
        host.Start("Att");
        afterStartUp?.Invoke();
        if (!host.RunUntil(() => OnScreen.Get<GameScreen>()!.Clock == BattleClock.Running && OnScreen.Get<GameScreen>().HeroReady == BattleReady.Ready && OnScreen.Get<GameScreen>().FightReady == BattleReady.Ready, 6))
            throw new InvalidOperationException("the battle did not start:\n" + string.Join("\n", host.Runtime.LogLines));
        return host;
    }
}
