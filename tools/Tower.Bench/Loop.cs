using System.Diagnostics;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Battle;
using Tower.Game.Battle.Heroes;
using Tower.Game.Home.Setup;
using Tower.Game.Screens;
using Tower.Pilot;

namespace Tower.Bench;

/// <summary>
/// The whole loop a player goes through, from a fresh store: every step is a tap on a shown control,
/// as a player makes it. The first battle's introduction and every hold of the climb are played
/// through by <see cref="HoldPilot"/>; floor events are asked and answered yes. With a floor to stop
/// at, the run is settled there through the run menu (菜单, 结算, 是).
/// </summary>
static class Loop
{
    public static void Play(FileDataFolder content, int seed, int hero, bool sturdy, int floors = int.MaxValue)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tower-bench-loop-" + Guid.NewGuid().ToString("N"));
        using (var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName)))
        {
            // what creating an account leaves behind
            store.SetString("username", "BENCH002");
            store.SetString("userPhone", "bench");
            store.SetInt("max_level_id", 1);

            var host = new HeadlessHost(store, content, [TowerGame.Assembly], seed, new FixedLocalDate(2024, 4, 14));
            var pilot = new HoldPilot(host);
            var frame = new Stopwatch();
            long frames = 0;
            double slowest = 0, slowestClimb = 0;
            bool climbing = false;
            void Step()
            {
                frame.Restart();
                host.Frames(1);
                frame.Stop();
                frames++;
                slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
                if (climbing) slowestClimb = Math.Max(slowestClimb, frame.Elapsed.TotalMilliseconds);
            }
            void Until(string what, Func<bool> done, double gameSeconds)
            {
                double end = host.Runtime.Time + gameSeconds;
                while (!done())
                {
                    if (host.Runtime.Time > end) throw new InvalidOperationException("the loop got stuck: " + what);
                    Step();
                }
            }
            void Tap(Node? node, string what)
            {
                if (node == null || !node.ActiveInHierarchy) throw new InvalidOperationException("not shown: " + what);
                host.Runtime.TapNode(node);
                Step();
            }
            Node? Shown(string path) => host.Runtime.Screen?.Find(path) is { ActiveInHierarchy: true } n ? n : null;

            var total = Stopwatch.StartNew();
            host.Start("Home");
            Until("the home screen's tables", () => host.Runtime.Services.Get<GameScreen>()?.CharacterTable != null && host.Runtime.Services.Get<GameScreen>().TalentTable != null, 10);
            Tap(host.Runtime.FindTappableByText("开始游戏"), "开始游戏");
            Tap(host.Runtime.FindTappableByText("普通关卡"), "普通关卡");
            Tap(Shown("PlayGame/Level/Levels/Level1"), "stage 1");
            Tap(Shown("PlayGame/Level/Image"), "确定");
            // the chosen hero's card, or the first open one when that hero is still locked
            var starts = Shown("PlayGame/Role/Area")!.Children.Where(c => c.Name == "User")
                .Select(c => c.Find("Talent")).Where(t => t is { ActiveSelf: true }).ToList();
            var start = starts.FirstOrDefault(t => t!.Get<RunSetupControl>()!.HeroId == hero) ?? starts.FirstOrDefault();
            Tap(start, "a hero's start");
            Tap(host.Runtime.FindTappableByText("开始冒险"), "开始冒险");
            // the first battle of a new player opens on the introduction
            Until("the battle screen", () =>
            {
                if (host.Runtime.ScreenName == "Att") pilot.Step();
                return host.Runtime.ScreenName == "Att" && host.Runtime.Services.Get<GameScreen>()!.Clock == BattleClock.Running && host.Runtime.Services.Get<GameScreen>().FightReady == BattleReady.Ready;
            }, 120);

            host.Runtime.Services.Get<GameScreen>()!.SetBattleSpeed(3);
            if (sturdy)
            {
                host.Runtime.Services.Get<Hero>()!.MaxLife = host.Runtime.Services.Get<Hero>().Life = 1_000_000_000;
                host.Runtime.Services.Get<Hero>().Attack = 10_000_000;
            }
            climbing = true;
            long climbStart = frames;
            var climb = Stopwatch.StartNew();
            Until("the end of stage 1", () =>
            {
                if (Shown("gameover") != null) return true;
                if (store.GetInt("level_num") >= floors && host.Runtime.Services.Get<GameScreen>()!.Holds.Count == 0)
                {
                    Tap(host.Runtime.FindTappableByText("菜单"), "菜单");
                    Tap(host.Runtime.FindTappableByText("结算"), "结算");
                    Tap(host.Runtime.FindTappableByText("是"), "是");
                    return false;
                }
                pilot.Step();
                return false;
            }, 3600 * 3);
            climb.Stop();
            climbing = false;
            long climbFrames = frames - climbStart;
            int reached = (int)store.GetInt("level_num");
            string outcome = Shown("gameover/AccountGrid/Tg")?.Label?.Text ?? "?";
            int diamonds = (int)store.GetInt("user_masonry");

            Tap(host.Runtime.FindTappableByText("返回主页"), "返回主页");
            if (Shown("gameover/EquipPay") != null) Tap(Shown("gameover/EquipPay/ScenesGrid/ScenensButtonRight"), "否");
            Until("the home screen again", () => host.Runtime.ScreenName == "Home", 5);
            Step();
            total.Stop();

            double secs = total.Elapsed.TotalSeconds;
            Console.WriteLine($"whole loop from a fresh store (title, run setup, stage 1, settlement, home), hero {store.GetInt("default")}: {outcome} on floor {reached}, {diamonds} diamonds kept ({store.GetInt("masonry")} owned)");
            Console.WriteLine($"loop: {frames} frames in {secs:F2} s of wall time, {frames / secs:F0} frames per second; the climb {climbFrames / climb.Elapsed.TotalSeconds:F0} frames per second, {reached / climb.Elapsed.TotalSeconds:F1} floors per second");
            Console.WriteLine($"loop: slowest frame {slowest:F2} ms (screen loads included), slowest frame of the climb {slowestClimb:F2} ms");
            Console.WriteLine($"loop: holds met and played through: {pilot.MetText}" + (floors < int.MaxValue ? $"; settled through the run menu at floor {floors}" : ""));
            foreach (var l in host.Runtime.LogLines.Take(5)) Console.WriteLine("loop log: " + l);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
