using System.Diagnostics;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Battle;
using Tower.Game.Core;

// Climbs a stage headless with fixed seeds at speed 3 over the real SQLite store and prints how
// fast the game logic runs: frames simulated per second, floors per second, the slowest frame.
// Then plays the whole loop a player goes through, from a fresh store and by tapping the real
// controls: the title, the run setup, stage 1 at speed 3 to its end or the hero's death, the
// settlement and home again; and prints the same figures for it.
//   dotnet run -c Release --project tools/Tower.Bench [-- --stage N --seed N --hero N --sturdy]
//   --sturdy gives the hero a life no enemy can end, to time a whole stage whatever the balance
int stage = 1, seed = 1, hero = 1;
bool sturdy = args.Contains("--sturdy");
var numbers = args.Where(a => a != "--sturdy").ToArray();
for (int i = 0; i + 1 < numbers.Length; i += 2)
{
    int v = int.Parse(numbers[i + 1]);
    switch (numbers[i]) { case "--stage": stage = v; break; case "--seed": seed = v; break; case "--hero": hero = v; break; }
}

var content = FileDataFolder.Locate();
var dir = Path.Combine(Path.GetTempPath(), "tower-bench-" + Guid.NewGuid().ToString("N"));
using var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName));
store.SetString("username", "BENCH001");
store.SetString("userPhone", "bench");
store.SetInt("default", hero);
store.SetInt("level", stage);
store.SetInt("max_level_id", stage);
store.SetInt("ispay", 2);
store.SetInt("plot", 1);
store.SetString("publicSkill", "{}");
store.SetString("skill", "{\"1001\":1}");
store.SetString("SkillKey", "{}");
store.SetInt("user_money", 1000);
// floor events answer themselves, as with the run menu's automatic events
store.SetString("system", "{\"medicament\":\"{\\\"num\\\":1,\\\"isopen\\\":0}\",\"equip\":\"{\\\"num\\\":0,\\\"isopen\\\":0}\",\"shop\":0,\"event\":1,\"suspend\":0}");

var host = new HeadlessHost(store, content, [TowerGame.Assembly], seed, new FixedLocalDate(2024, 4, 14));
host.Start("Att");

long frames = 0;
double slowest = 0, firstFrames = 0;
var times = new List<double>();
var slowFloors = new List<int>();
var total = Stopwatch.StartNew();
var frame = new Stopwatch();
bool started = false;
while (true)
{
    var data = AttData.Instance!;
    if (!started && data.stop == 1 && data.over == 1)
    {
        data.quicken = 3;
        started = true;
        if (sturdy)
        {
            Role.Instance!.max_life = Role.Instance.life = 1_000_000_000;
            Role.Instance.att = 10_000_000;
        }
    }
    if (started && data.over != 1) break;
    frame.Restart();
    host.Frames(1);
    frame.Stop();
    frames++;
    // the first frames pay for loading and compiling; the steady climb is what a player feels
    if (started)
    {
        slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
        times.Add(frame.Elapsed.TotalMilliseconds);
        if (frame.Elapsed.TotalMilliseconds > 4) slowFloors.Add((int)store.GetInt("level_num"));
    }
    else firstFrames = Math.Max(firstFrames, frame.Elapsed.TotalMilliseconds);
    if (host.Runtime.Time > 3600 * 3) break;
}
total.Stop();
int floors = (int)store.GetInt("level_num");
double secs = total.Elapsed.TotalSeconds;
Console.WriteLine($"stage {stage}, hero {hero}, seed {seed}: {(store.GetInt("ispay") == 2 && floors >= Tower.Game.Run.Level.MaxStartLevel(stage) ? "cleared" : "ended")} on floor {floors}");
Console.WriteLine($"game time {host.Runtime.Time:F0} s in {secs:F2} s of wall time");
Console.WriteLine($"frames simulated per second: {frames / secs:F0} ({frames} frames)");
Console.WriteLine($"floors per second: {floors / secs:F1}");
Console.WriteLine($"slowest frame of the climb: {slowest:F2} ms of logic (a frame has 16.7 ms); slowest while loading: {firstFrames:F2} ms");
times.Sort();
if (times.Count > 0)
    Console.WriteLine($"frame logic: median {times[times.Count / 2]:F3} ms, 99th percentile {times[(int)(times.Count * 0.99)]:F3} ms, frames over 4 ms: {times.Count(t => t > 4)} (on floors {string.Join(", ", slowFloors)})");
Console.WriteLine($"garbage collections: {GC.CollectionCount(0)} / {GC.CollectionCount(1)} / {GC.CollectionCount(2)} (gen 0 / 1 / 2)");
var h = Role.Instance!;
Console.WriteLine($"hero at the end: life {h.life}/{h.max_life}, attack {h.att}, defence {h.def}; enemy {Tower.Game.Battle.Enemy.Instance!.att}/{Tower.Game.Battle.Enemy.Instance.def}/{Tower.Game.Battle.Enemy.Instance.life}");
foreach (var l in host.Runtime.LogLines.Take(5)) Console.WriteLine("log: " + l);
try { Directory.Delete(dir, true); } catch (IOException) { }

Console.WriteLine();
PlayLoop(content, seed, hero, sturdy);

// From a fresh store: every step is a tap on a shown control, as a player makes it.
static void PlayLoop(FileDataFolder content, int seed, int hero, bool sturdy)
{
    var dir = Path.Combine(Path.GetTempPath(), "tower-bench-loop-" + Guid.NewGuid().ToString("N"));
    using (var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName)))
    {
        // what creating an account leaves behind
        store.SetString("username", "BENCH002");
        store.SetString("userPhone", "bench");
        store.SetInt("max_level_id", 1);

        var host = new HeadlessHost(store, content, [TowerGame.Assembly], seed, new FixedLocalDate(2024, 4, 14));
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
        Until("the home screen's tables", () => AttData.Instance?.role != null && AttData.Instance.talentSkill != null, 10);
        Tap(host.Runtime.FindTappableByText("开始游戏"), "开始游戏");
        Tap(host.Runtime.FindTappableByText("普通关卡"), "普通关卡");
        Tap(Shown("PlayGame/Level/Levels/Level1"), "stage 1");
        Tap(Shown("PlayGame/Level/Image"), "确定");
        // the chosen hero's card, or the first open one when that hero is still locked
        var starts = Shown("PlayGame/Role/Area")!.Children.Where(c => c.Name == "User")
            .Select(c => c.Find("Talent")).Where(t => t is { ActiveSelf: true }).ToList();
        var start = starts.FirstOrDefault(t => t!.Get<Tower.Game.Home.LevelButton>()!.user_id == hero) ?? starts.FirstOrDefault();
        Tap(start, "a hero's start");
        Tap(host.Runtime.FindTappableByText("开始冒险"), "开始冒险");
        Until("the battle screen", () => host.Runtime.ScreenName == "Att" && AttData.Instance!.stop == 1 && AttData.Instance.over == 1, 30);

        AttData.Instance!.quicken = 3;
        if (sturdy)
        {
            Role.Instance!.max_life = Role.Instance.life = 1_000_000_000;
            Role.Instance.att = 10_000_000;
        }
        climbing = true;
        long climbStart = frames;
        var climb = Stopwatch.StartNew();
        // floor events are accepted and a revival by video declined, as a hurried player would
        Until("the end of stage 1", () =>
        {
            if (Shown("Scenes") != null) host.Runtime.TapNode(host.Runtime.Screen!.Find("Scenes/ScenesGrid/ScenensButtonLeft")!);
            else if (Shown("AD2") != null) host.Runtime.TapNode(host.Runtime.Screen!.Find("AD2/ScenesGrid/Decline")!);
            return Shown("gameover") != null;
        }, 3600 * 3);
        climb.Stop();
        climbing = false;
        long climbFrames = frames - climbStart;
        int floors = (int)store.GetInt("level_num");
        string outcome = Shown("gameover/AccountGrid/Tg")?.Label?.Text ?? "?";
        int diamonds = (int)store.GetInt("user_masonry");

        Tap(host.Runtime.FindTappableByText("返回主页"), "返回主页");
        if (Shown("gameover/EquipPay") != null) Tap(Shown("gameover/EquipPay/ScenesGrid/ScenensButtonRight"), "否");
        Until("the home screen again", () => host.Runtime.ScreenName == "Home", 5);
        Step();
        total.Stop();

        double secs = total.Elapsed.TotalSeconds;
        Console.WriteLine($"whole loop from a fresh store (title, run setup, stage 1, settlement, home), hero {store.GetInt("default")}: {outcome} on floor {floors}, {diamonds} diamonds kept ({store.GetInt("masonry")} owned)");
        Console.WriteLine($"loop: {frames} frames in {secs:F2} s of wall time, {frames / secs:F0} frames per second; the climb {climbFrames / climb.Elapsed.TotalSeconds:F0} frames per second, {floors / climb.Elapsed.TotalSeconds:F1} floors per second");
        Console.WriteLine($"loop: slowest frame {slowest:F2} ms (screen loads included), slowest frame of the climb {slowestClimb:F2} ms");
        foreach (var l in host.Runtime.LogLines.Take(5)) Console.WriteLine("loop log: " + l);
    }
    try { Directory.Delete(dir, true); } catch (IOException) { }
}
