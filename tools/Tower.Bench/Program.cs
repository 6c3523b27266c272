using System.Diagnostics;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Battle;
using Tower.Game.Core;

// Climbs a stage headless with fixed seeds at speed 3 over the real SQLite store and prints how
// fast the game logic runs: frames simulated per second, floors per second, the slowest frame.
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
    Console.WriteLine($"frame logic: median {times[times.Count / 2]:F3} ms, 99th percentile {times[(int)(times.Count * 0.99)]:F3} ms, frames over 4 ms: {times.Count(t => t > 4)}");
Console.WriteLine($"garbage collections: {GC.CollectionCount(0)} / {GC.CollectionCount(1)} / {GC.CollectionCount(2)} (gen 0 / 1 / 2)");
var h = Role.Instance!;
Console.WriteLine($"hero at the end: life {h.life}/{h.max_life}, attack {h.att}, defence {h.def}; enemy {Tower.Game.Battle.Enemy.Instance!.att}/{Tower.Game.Battle.Enemy.Instance.def}/{Tower.Game.Battle.Enemy.Instance.life}");
foreach (var l in host.Runtime.LogLines.Take(5)) Console.WriteLine("log: " + l);
try { Directory.Delete(dir, true); } catch (IOException) { }
