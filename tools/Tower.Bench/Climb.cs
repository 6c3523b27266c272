using System.Diagnostics;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Battle;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Run.Floors;
using Tower.Game.Screens;
using Tower.Pilot;

namespace Tower.Bench;

/// <summary>
/// A climb headless with fixed seeds at speed 3 over the real SQLite store: a numbered stage to its
/// end (or to a floor), or endless mode for a number of floors. The holds of the climb (plots, towns,
/// hero scenes, the revival offer) are played through by <see cref="HoldPilot"/>; floor events answer
/// themselves (the run menu's 自动事件). Frame times go into a fixed histogram; every
/// <see cref="ReportEvery"/> floors of an endless climb a line gives its pace, slowest frame, writes
/// and commits per floor and the resident memory.
/// </summary>
sealed class Climb(FileDataFolder content, int stage, int seed, int hero, bool sturdy, int floors, bool compare, bool sound = false,
    bool allocationTypes = false, bool party = false)
{
    /// <summary>The log file may grow to this at most, at any pace.</summary>
    public const long LogBound = 4 << 20;

    public const int ReportEvery = 10_000;

    /// <summary>Four hired mercenaries, all chosen to fight (the --party climb and drawn fight).</summary>
    public const string FullParty =
        """{"1001":{"lv":4,"exp":3,"event":1},"1002":{"lv":2,"exp":0,"event":1},"1003":{"lv":5,"exp":0,"event":1},"1004":{"lv":3,"exp":0,"event":1}}""";

    public void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tower-bench-" + Guid.NewGuid().ToString("N"));
        var sqlite = new SqliteStore(Path.Combine(dir, SqliteStore.FileName), Environment.GetEnvironmentVariable("TOWER_BENCH_NO_CHECKPOINTS") == "1" ? TimeSpan.Zero : null);
        var store = new CountingStore(sqlite);
        store.SetString("username", "BENCH001");
        store.SetString("userPhone", "bench");
        store.SetInt("default", hero);
        store.SetInt("level", stage);
        store.SetInt("max_level_id", Math.Max(stage, 1));
        store.SetInt("ispay", 2);
        store.SetInt("plot", 1);
        store.SetString("publicSkill", "{}");
        store.SetString("skill", "{\"1001\":1}");
        store.SetString("SkillKey", "{}");
        store.SetInt("user_money", 1000);
        // floor events answer themselves, as with the run menu's automatic events
        if (party) store.SetString("mercenary", FullParty);
        store.SetString("system", "{\"medicament\":\"{\\\"num\\\":1,\\\"isopen\\\":0}\",\"equip\":\"{\\\"num\\\":0,\\\"isopen\\\":0}\",\"shop\":0,\"event\":1,\"suspend\":0}");

        using var speakers = sound ? new Tower.Desktop.Audio.RaylibSound(content.Root, l => Console.WriteLine("sound: " + l)) : null;
        Tower.Engine.Audio.ISoundDevice? device = null;
        if (speakers != null)
        {
            speakers.Open();
            var wait = Stopwatch.StartNew();
            // where no device can be seen the sound's thread gives up at once: no need to wait for it
            bool none = Tower.Desktop.Audio.RaylibSound.Unavailable() != null;
            while (!none && !speakers.Ready && wait.Elapsed.TotalSeconds < 5) Thread.Sleep(5);
            // with no audio device here the board still does all its work, into a recorder
            device = speakers.Ready ? speakers : new Tower.Engine.Audio.SoundRecorder();
            Console.WriteLine(speakers.Ready ? "sound on: the audio device plays every effect and loop" : "sound on: no audio device here, the sound board plays into a recorder");
        }
        var host = new HeadlessHost(store, content, [TowerGame.Assembly], seed, new FixedLocalDate(2024, 4, 14), sound: device);
        var phases = new Tower.Engine.Runtime.FrameAllocations { Counting = false };
        host.Runtime.Allocations = phases;
        using var types = allocationTypes ? new AllocationTypes() : null;
        string logPath = sqlite.Path + "-wal";
        long largestLog = 0;
        var pilot = new HoldPilot(host);
        Console.WriteLine(HoldPilot.Policy + "; floor events answer themselves (自动事件 on)");
        var total = Stopwatch.StartNew();
        host.Start("Att");
        // the loading cover's three seconds of real time pass here in a few milliseconds: wait for the
        // compiling it covers in the game
        Tower.Engine.Runtime.CodeWarmup.Wait();
        Console.WriteLine($"code compiled ahead during the loading cover: {Tower.Engine.Runtime.CodeWarmup.Methods} methods in {Tower.Engine.Runtime.CodeWarmup.Elapsed.TotalMilliseconds:F0} ms (the cover lasts 3000 ms)");

        var slow = new SlowFrames(8);
        var climb = new Histogram();      // every frame after the first floor
        var block = new Histogram();      // the frames of the current report block
        double firstFloor = 0, loading = 0;
        long frames = 0;
        int slowestFloor = 0;
        bool started = false;
        var frame = new Stopwatch();
        var blockClock = new Stopwatch();
        long blockWrites = 0, blockCommits = 0;
        int blockFloor = 0;
        bool endless = stage == 0;
        int target = floors;
        if (endless) Console.WriteLine($"endless mode, hero {hero}, seed {seed}: {floors} floors, a line every {ReportEvery}");
        int gcBefore0 = 0, gcBefore2 = 0;
        // bytes the game thread allocates: in the frames after floor 1, and between them (the pilot, the tool)
        long framesAllocated = 0, allocatingFrames = 0, between = 0, mostInAFrame = 0, steadyFrames = 0, lastAllocation = 0;
        int lastAllocatingFloor = 0;

        while (true)
        {
            var data = host.Runtime.Services.Get<GameScreen>()!;
            if (!started && data.Clock == BattleClock.Running && data.FightReady == BattleReady.Ready)
            {
                data.SetBattleSpeed(3);
                started = true;
                blockClock.Start();
                gcBefore0 = GC.CollectionCount(0);
                gcBefore2 = GC.CollectionCount(2);
            }
            if (started && data.FightReady != BattleReady.Ready) break;
            int floor = (int)store.GetInt("level_num");
            if (floor >= target) break;
            long outside = GC.GetAllocatedBytesForCurrentThread();
            if (started && sturdy) KeepAlive(host.Runtime);
            pilot.Step();
            int gc0 = GC.CollectionCount(0);
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount(), commits = store.Commits;
            bool steady = started && floor > 1;
            phases.Counting = steady;
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame.Restart();
            host.Frames(1);
            frame.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (steady)
            {
                between += before - outside;
                steadyFrames++;
                if (allocated > 0)
                {
                    framesAllocated += allocated;
                    allocatingFrames++;
                    mostInAFrame = Math.Max(mostInAFrame, allocated);
                    lastAllocatingFloor = floor;
                    lastAllocation = allocated;
                }
                if ((frames & 63) == 0 && File.Exists(logPath)) largestLog = Math.Max(largestLog, new FileInfo(logPath).Length);
            }
            double ms = frame.Elapsed.TotalMilliseconds;
            if (started) slow.Add(ms, floor, GC.CollectionCount(0) - gc0, System.Runtime.JitInfo.GetCompiledMethodCount() - jit, store.Commits - commits);
            if (!started) { loading = Math.Max(loading, ms); continue; }
            if (floor == 2 && types != null) types.Start();
            // the first floor pays for compiling the battle's code; the rest is what a player feels
            if (floor <= 1) { firstFloor = Math.Max(firstFloor, ms); continue; }
            if (ms > climb.Max) slowestFloor = floor;
            climb.Add(ms);
            block.Add(ms);
            if (endless && floor >= blockFloor + ReportEvery)
            {
                double secs = blockClock.Elapsed.TotalSeconds;
                int done = floor - blockFloor;
                Console.WriteLine($"  floor {floor,7}: {done / secs,7:F0} floors/s, slowest frame {block.Max,5:F2} ms, " +
                    $"{(double)(store.Writes - blockWrites) / done:F2} writes and {(double)(store.Commits - blockCommits) / done:F2} commits a floor, " +
                    $"resident {Environment.WorkingSet / 1048576.0:F0} MB, gen-2 collections {GC.CollectionCount(2) - gcBefore2}");
                blockFloor = floor;
                blockWrites = store.Writes;
                blockCommits = store.Commits;
                block.Clear();
                blockClock.Restart();
            }
            if (host.Runtime.Time > 3600.0 * 24 * 30) break;
        }
        total.Stop();

        int reached = (int)store.GetInt("level_num");
        double wall = total.Elapsed.TotalSeconds;
        string how = endless ? "endless mode" : $"stage {stage}";
        string end = reached >= target ? "climbed" : !endless && store.GetInt("ispay") == 2 && reached >= FloorController.LastFloorOf(stage) ? "cleared" : "ended";
        Console.WriteLine($"{how}, hero {hero}, seed {seed}: {end} on floor {reached}" + (target < int.MaxValue ? $" of {target} asked" : ""));
        Console.WriteLine($"holds met and played through: {pilot.MetText}" + store.GetInt("my_sc_over") switch
        {
            2 => "; the hero scene played to its end",
            1 => "; the hero scene begun, not ended",
            _ => "",
        });
        Console.WriteLine($"game time {host.Runtime.Time:F0} s in {wall:F2} s of wall time");
        Console.WriteLine($"frames simulated per second: {frames / wall:F0} ({frames} frames)");
        Console.WriteLine($"floors per second: {reached / wall:F1}");
        Console.WriteLine($"slowest frame after floor 1: {climb.Max:F2} ms of logic (on floor {slowestFloor}; a frame has 16.7 ms); " +
            $"slowest of floor 1: {firstFloor:F2} ms; slowest while loading: {loading:F2} ms");
        Console.WriteLine($"frame logic: mean {climb.Sum / Math.Max(1, climb.Count):F3} ms, median {climb.Quantile(0.5):F3} ms, " +
            $"99th percentile {climb.Quantile(0.99):F3} ms, 99.99th {climb.Quantile(0.9999):F3} ms, frames over 2 ms: {climb.Over(2)}, over 4 ms: {climb.Over(4)}");
        Console.WriteLine($"store: {store.Writes} writes in {store.Commits} commits, {(double)store.Writes / Math.Max(1, reached):F2} writes and " +
            $"{(double)store.Commits / Math.Max(1, reached):F2} commits a floor; {store.Time.TotalMilliseconds / Math.Max(1, reached) * 1000:F1} µs of store time a floor " +
            $"({100 * store.Time.TotalSeconds / wall:F0} % of the wall time)");
        var stats = sqlite.Statistics;
        largestLog = Math.Max(largestLog, stats.LargestLog);
        Console.WriteLine($"checkpoints off the game thread: {stats.Checkpoints}, {stats.CheckpointTime.TotalMilliseconds:F0} ms in all, " +
            $"{stats.WriterCheckpoints} run by the writer between two commits so the log starts again");
        Console.WriteLine($"write-ahead log: largest {largestLog / 1048576.0:F2} MB against a bound of {LogBound / 1048576.0:F0} MB: " +
            $"{(double)largestLog / LogBound:F2}x the bound; save.db {new FileInfo(sqlite.Path).Length / 1024.0:F0} KB");
        Console.WriteLine($"allocated by the game thread after floor 1: {framesAllocated} bytes in {allocatingFrames} of {steadyFrames} frames " +
            $"({(double)framesAllocated / Math.Max(1, steadyFrames):F2} bytes a frame, most in one frame {mostInAFrame}" +
            (allocatingFrames > 0 ? $", the last on floor {lastAllocatingFloor}: {lastAllocation} bytes" : "") + $"); between frames (pilot, tool) {between} bytes");
        Console.WriteLine("  by part of the frame: " + string.Join(", ", Tower.Engine.Runtime.FrameAllocations.PhaseNames.Select((n, i) =>
            $"{n} {phases.Bytes[i]} bytes in {phases.FramesAllocating[i]} frames")));
        Console.WriteLine("  per-frame calls by component: " + string.Join(", ", phases.ByComponent.Take(8).Select(p => $"{p.Key.Name} {p.Value / 1024.0:F0} KB")));
        if (types != null) Console.WriteLine("  allocation samples by type: " + types.Top(25));
        Console.WriteLine($"garbage collections during the climb: {GC.CollectionCount(0) - gcBefore0} gen 0, {GC.CollectionCount(2) - gcBefore2} gen 2; resident {Environment.WorkingSet / 1048576.0:F0} MB");
        // the bounds of a climb once warmed up: no byte allocated in a frame, no gen-0 collection, no frame over 1 ms
        int gen0 = GC.CollectionCount(0) - gcBefore0;
        bool withinBounds = framesAllocated == 0 && gen0 == 0 && climb.Max <= 1.0;
        Console.WriteLine($"steady state after floor 1: {(double)framesAllocated / Math.Max(1, steadyFrames):F2} bytes a frame against 0 " +
            $"({(double)allocatingFrames / Math.Max(1, steadyFrames):P1} of the frames allocate), {gen0} gen-0 collections against 0, " +
            $"slowest frame {climb.Max:F2} ms against 1 ms: {climb.Max / 1.0:F2}x; {(withinBounds ? "within the bounds" : "over the bounds")}");
        Console.WriteLine("slowest frames: " + slow);
        if (device != null)
        {
            var board = host.Runtime.Sound;
            Console.WriteLine($"sound: {board.Started} effects started, {board.Dropped} asked for and left out (at most {Tower.Engine.Audio.SoundBoard.MaxStartsPerFrame} start in a frame), " +
                $"most in one frame {board.MostInOneFrame}, {(double)board.Started / Math.Max(1, reached):F1} a floor");
        }
        var h = host.Runtime.Services.Get<Hero>()!;
        var e = host.Runtime.Services.Get<Enemy>()!;
        Console.WriteLine($"hero at the end: life {h.Life}/{h.MaxLife}, attack {h.Attack}, defence {h.Defence}; enemy {e.Attack}/{e.Defence}/{e.Life}");
        foreach (var l in host.Runtime.LogLines.Take(5)) Console.WriteLine("log: " + l);

        if (compare)
        {
            var bare = BareSqlite.Replay(store, store, dir);
            Console.WriteLine($"compare: the same {store.Writes} writes in {store.Commits} commits straight through SQLite took {bare.TotalMilliseconds:F0} ms, " +
                $"the store {store.Time.TotalMilliseconds:F0} ms: {store.Time.TotalMilliseconds / Math.Max(1e-6, bare.TotalMilliseconds):F2}x the bare time");
            var rawTime = BareSqlite.ReplayRaw(store, store, dir);
            Console.WriteLine($"compare: through SQLite's C interface (no ADO.NET layer) the same took {rawTime.TotalMilliseconds:F0} ms: " +
                $"the store {store.Time.TotalMilliseconds / Math.Max(1e-6, rawTime.TotalMilliseconds):F2}x that time");
        }
        sqlite.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A hero no enemy, event or floor can end, who kills quickly on any floor.</summary>
    static void KeepAlive(Tower.Engine.Runtime.GameRuntime runtime)
    {
        var h = runtime.Services.Get<Hero>();
        if (h == null) return;
        if (h.MaxLife < 1_000_000_000) h.MaxLife = 1_000_000_000;
        if (h.Life < h.MaxLife / 2) h.Life = h.MaxLife;
        // enough to end an enemy in a few blows without overflowing the hit's integer arithmetic
        var e = runtime.Services.Get<Enemy>();
        int want = e == null ? 10_000_000 : (int)Math.Clamp(e.MaxLife / 4 + e.Defence, 10_000_000f, 100_000_000f);
        if (h.Attack < want) h.Attack = want;
    }
}
