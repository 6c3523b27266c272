using System.Diagnostics;
using System.Text.Json.Nodes;
using Tower.Desktop.Scripting;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Net;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Account;
using Tower.Game.Home.Achievements;
using Tower.Game.Run.Floors;
using Tower.Server;

namespace Tower.Attack;

/// <summary>
/// The real game program killed before every store write of a played session, and at random moments:
/// what it leaves must be exactly what one of its commits held (never part of a frame), its diamonds
/// never doubled or lost, its run record whole, and the next start must settle it right.
/// </summary>
/// <remarks>
/// The session is two starts of the game on a new computer. The first logs in to an account whose
/// cloud copy holds 300 diamonds and two items of home equipment (the log-in's thirteen keys), turns
/// on automatic floor events and 跳过城镇, starts a run on stage 1 and climbs it at triple speed for
/// fifty seconds of game time (drops into the bag, level-ups, events, diamonds every tenth floor:
/// about ninety floors of the three hundred), and the game is closed mid-run. Nothing holds that climb: the account's story is
/// told to its end (no plot is due), towns are skipped, events answer themselves, and no hero scene
/// comes before floor 1000. The second declines the offer to go on with it (the settlement of
/// an unfinished run), starts a run on stage 30, is given 40 run diamonds, falls, declines the
/// revival (the settlement of the hero's end), returns home, wears one item of the home collection,
/// takes it off and sells the other, and the progress is saved to the account. The game is
/// deterministic under a fixed seed, so a run killed before write N has made the same writes as the
/// whole session up to N; the trace of the whole session says which commit came last.
/// </remarks>
public static class KillCampaign
{
    const string Name = "kill-player", Password = "secret-1";
    const string TraceKeys = "masonry ispay user_masonry level_num level zbEquip PayEquip";
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    static readonly string[] Sessions =
    [
        $$"""
        trace-commits {{TraceKeys}}
        frames 2
        tap-text 登录
        frames 2
        tap UserLogin/UserName
        type {{Name}}
        key tab
        type {{Password}}
        key enter
        wait 3
        set system {"medicament":"{\"num\":1,\"isopen\":0}","equip":"{\"num\":0,\"isopen\":0}","shop":1,"event":1,"suspend":0}
        tap-text 开始游戏
        tap-text 普通关卡
        tap PlayGame/Level/Levels/Level1
        tap PlayGame/Level/Image
        tap PlayGame/Role/Area/User/Talent
        tap-text 开始冒险
        wait 4
        tap-text X1
        tap-text X2
        wait 50
        quit
        """,
        $"""
        trace-commits {TraceKeys}
        wait 3
        tap-text 否
        frames 2
        tap-text 普通关卡
        tap PlayGame/Level/Levels/Level30
        tap PlayGame/Level/Image
        tap PlayGame/Role/Area/User/Talent
        tap-text 开始冒险
        wait 4
        set user_masonry 40
        wait 60
        tap-text 放弃复活
        frames 2
        tap-text 返回主页
        wait 1
        tap-text 家园装备
        tap EquipTransform/Grids/Grid_1/userEquip_1
        tap EquipTransform/EquipText/TextBg/TextGroup/EquipButton/Wear
        tap EquipTransform/Equips/Equip_1/userEquip_1
        tap EquipTransform/EquipText/TextBg/TextGroup/EquipButton/Wear
        tap EquipTransform/Grids/Grid_2/userEquip_2
        tap EquipTransform/EquipText/TextBg/TextGroup/EquipButton/Sell
        tap-text 是
        frames 2
        tap-text 返回
        wait 3
        quit
        """,
    ];

    /// <summary>One commit of the whole session: the writes made so far and the digest of the store.</summary>
    sealed record Commit(long Writes, string Digest, string Line, bool MidFrame);

    /// <summary>One start of the session played whole: where it starts from and what it commits.</summary>
    sealed record Reference(int Index, string StartFolder, string StartDigest, string StartTrace, List<Commit> Commits, long Writes, TimeSpan Took, string EndFolder, string? Problem = null);

    /// <summary>Which writes a kill is placed before.</summary>
    public enum Placement
    {
        /// <summary>Every write of the session.</summary>
        EveryWrite,
        /// <summary>A given number of writes spread evenly over the session (none: the session is
        /// only played, twice, for its figures).</summary>
        Evenly,
        /// <summary>The writes of every commit that changes the diamonds (kept or of the run), the run
        /// mark or the home equipment: a log-in, a run's start, a floor that pays diamonds, a
        /// settlement, wearing, taking off and selling an item; at most five of each: the first two,
        /// the middle one and the last two.</summary>
        SettlementFrames,
    }

    /// <summary>What the kills left.</summary>
    public sealed class Figures
    {
        public int Writes, Commits, Kills, Placed, Missed, Whole, Torn, Doubled, Lost, Unopened, Inconsistent, Strayed, RestartFailed, SettledWrong;
        public readonly List<string> Faults = new();
        /// <summary>Why the campaign could not be run at all, or null.</summary>
        public string? Problem;
        public string Session = "";
        public TimeSpan Took;
        public int Faulty => Torn + Doubled + Lost + Unopened + Inconsistent + Strayed + RestartFailed + SettledWrong + (Problem != null ? 1 : 0);
        public void Fault(string what) { lock (Faults) if (Faults.Count < 40) Faults.Add(what); }

        public override string ToString() => Problem != null ? "kills: " + Problem :
            $"kills: {Session}; {Kills} kills ({Placed} placed before writes, {Kills - Placed} at random moments, {Missed} more came after the end) in {Took.TotalSeconds:F0} s\n" +
            $"kills: left exactly as a commit held {Whole}, part of a frame {Torn} (diamonds doubled {Doubled}, lost {Lost}), save not opened {Unopened}, " +
            $"run record inconsistent {Inconsistent}, session strayed from its trace {Strayed}; next start failed {RestartFailed}, settled to other diamonds {SettledWrong}" +
            string.Concat(Faults.Select(f => "\n  " + f));
    }

    /// <summary>The campaign with its figures written out: kills before every write of the session,
    /// or before <paramref name="placed"/> writes spread over it when that is given.</summary>
    public static async Task<int> RunAsync(TextWriter output, int randomKills, int jobs, int? placed = null)
    {
        var figures = await RunAsync(placed == null ? Placement.EveryWrite : Placement.Evenly, randomKills, jobs, placed ?? 0);
        output.WriteLine(figures);
        return figures.Faulty;
    }

    public static async Task<Figures> RunAsync(Placement placement, int randomKills, int jobs, int placed = 0)
    {
        var figures = new Figures();
        var root = Path.Combine(Path.GetTempPath(), "tower-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var fresh = Path.Combine(root, "fresh");
            await MakeAccount(fresh);

            // the whole session, played twice to show it is the same every time
            var references = new List<Reference>();
            string start = fresh;
            for (int i = 0; i < Sessions.Length; i++)
            {
                var a = await Play(root, i, start);
                var b = await Play(root, i, start);
                if (a.Problem != null || b.Problem != null) { figures.Problem = $"start {i + 1} of the session did not play through: {a.Problem ?? b.Problem}"; return figures; }
                if (!a.Commits.Select(c => c.Line).SequenceEqual(b.Commits.Select(c => c.Line)))
                {
                    figures.Problem = $"start {i + 1} of the session committed differently when played again; the campaign needs it repeatable";
                    return figures;
                }
                Delete(b.EndFolder);
                references.Add(a);
                start = a.EndFolder;
            }
            figures.Writes = references.Sum(r => (int)r.Writes);
            figures.Commits = references.Sum(r => r.Commits.Count);
            figures.Session = $"a session of {references.Count} starts, {figures.Writes} writes in {figures.Commits} commits (" +
                string.Join(", ", references.Select(r => $"start {r.Index + 1}: {r.Writes} writes, {r.Commits.Count} commits, to floor {Traced(r.Commits[^1].Line, "level_num")}")) + "); " +
                Holds;

            var clock = Stopwatch.StartNew();
            var points = (placement == Placement.Evenly ? Evenly(references, placed) : references.SelectMany(r => KillPoints(r, placement).Select(n => (r, n))))
                .Select(p => (p.r, kill: (long?)p.n, after: (TimeSpan?)null)).ToList();
            figures.Placed = points.Count;
            var rng = new Random(11);
            for (int k = 0; k < randomKills; k++)
            {
                var r = references[rng.Next(references.Count)];
                points.Add((r, null, TimeSpan.FromMilliseconds(rng.Next(100, Math.Max(101, (int)(r.Took.TotalMilliseconds * 0.9))))));
            }
            await Parallel.ForEachAsync(points, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (p, _) =>
                await KillOnce(root, p.r, p.kill, p.after, figures));
            figures.Took = clock.Elapsed;
            return figures;
        }
        finally { Delete(root); }
    }

    /// <summary><paramref name="count"/> writes spread evenly over the whole session, each with its start.</summary>
    static IEnumerable<(Reference r, long n)> Evenly(List<Reference> references, int count)
    {
        long total = references.Sum(r => r.Writes);
        for (int k = 0; k < count && total > 0; k++)
        {
            long n = 1 + (total - 1) * k / Math.Max(1, count - 1);
            foreach (var r in references)
            {
                if (n <= r.Writes) { yield return (r, n); break; }
                n -= r.Writes;
            }
        }
    }

    /// <summary>The writes of one start to kill before.</summary>
    static IEnumerable<long> KillPoints(Reference r, Placement placement)
    {
        if (placement == Placement.EveryWrite)
        {
            for (long n = 1; n <= r.Writes; n++) yield return n;
            yield break;
        }
        string Watched(string line) => string.Join(' ', line.Split(' ').Where(w => w.Split('=')[0] is "masonry" or "user_masonry" or "ispay" or "zbEquip" or "PayEquip"));
        string before = Watched(r.StartTrace);
        long last = 0;
        foreach (var c in r.Commits)
        {
            var now = Watched(c.Line);
            if (now != before)
            {
                long first = last + 1, count = c.Writes - last;
                var picked = count <= 5
                    ? Enumerable.Range(0, (int)count).Select(i => first + i)
                    : new[] { first, first + 1, first + count / 2, c.Writes - 1, c.Writes };
                foreach (var n in picked) yield return n;
            }
            before = now;
            last = c.Writes;
        }
    }

    /// <summary>A computer that has only the account server's database, with an account whose cloud copy is good.</summary>
    static async Task MakeAccount(string folder)
    {
        Directory.CreateDirectory(folder);
        var s = new MemoryStore();
        _ = new HeadlessHost(s, FileDataFolder.Locate(), [TowerGame.Assembly], 1);
        s.SetInt("masonry", 300);
        s.SetInt("plot", 9);
        s.SetInt("public_skill_num", 0);
        s.SetString("publicSkill", "{}");
        s.SetString("Achievement", Json.Text(AchievementCounters.Initial()));
        s.SetInt("max_level_id", 30);
        // two items of the home collection: one is worn and taken off again, the other sold
        s.SetString("PayEquip", Json.Text(new JsonObject { ["0"] = HomeItem(1, 1, 40), ["1"] = HomeItem(5, 2, 80) }));
        s.SetString("zbEquip", "{}");
        s.SetString("signIn", "");
        s.SetString("mercenary", "{}");
        s.SetString("inherit", "{}");
        var snapshot = CloudSnapshot.Take();
        using var storage = new SqliteAccountStorage(Path.Combine(folder, "accounts.db"));
        var now = DateTimeOffset.UtcNow;
        await storage.CreateAsync(new StoredAccount(Name, new PasswordHasher().Hash(Password), snapshot, now, now), DeviceKeys.Hash(DeviceKey.New()));
    }

    /// <summary>A home record of the shipped equipment table's entry with that id.</summary>
    static string HomeItem(int id, int quality, int masonry)
    {
        var table = Json.ParseObject(File.ReadAllText(Path.Combine(FileDataFolder.Locate().Root, "Json", "Equip.json")))!;
        var entry = ((JsonArray)table["1"]!).Concat((JsonArray)table["2"]!).First(e => Json.Int(e!["id"]) == id)!;
        return Json.Text(new JsonObject
        {
            ["eqjson"] = entry.DeepClone(), ["quality"] = quality, ["level"] = 1, ["ispay"] = 1, ["masonry"] = masonry,
        });
    }

    /// <summary>Plays one start of the session whole from a copy of the folder; its folder afterwards is kept.</summary>
    static async Task<Reference> Play(string root, int index, string startFolder)
    {
        var (startDigest, startTrace) = Look(startFolder);
        var folder = Path.Combine(root, $"ref-{index}-{Guid.NewGuid():N}");
        CopyFolder(startFolder, folder);
        var clock = Stopwatch.StartNew();
        var (code, output, errors) = await Program(folder, Sessions[index], null);
        var commits = Commits(output);
        return new Reference(index, startFolder, startDigest, startTrace, commits, commits.Count == 0 ? 0 : commits[^1].Writes, clock.Elapsed, folder,
            code == 0 ? null : $"exit {code}: {errors.Trim()}");
    }

    static async Task KillOnce(string root, Reference r, long? beforeWrite, TimeSpan? after, Figures figures)
    {
        string what = beforeWrite is { } n ? $"start {r.Index + 1}, before write {n}" : $"start {r.Index + 1}, killed after {after!.Value.TotalMilliseconds:F0} ms";
        var folder = Path.Combine(root, "kill-" + Guid.NewGuid().ToString("N"));
        CopyFolder(r.StartFolder, folder);
        var script = beforeWrite is { } w ? $"crash-at-write {w}\n" + Sessions[r.Index] : Sessions[r.Index];
        var (code, output, errors) = await Program(folder, script, after);
        if (code == 0 && after != null)
        {
            // the session was over before the moment drawn
            Interlocked.Increment(ref figures.Missed);
            Delete(folder);
            return;
        }
        Interlocked.Increment(ref figures.Kills);

        // what the killed game printed is the whole session's trace up to the kill
        var printed = Commits(output);
        if (printed.Count > r.Commits.Count || !printed.Select(c => c.Line).SequenceEqual(r.Commits.Take(printed.Count).Select(c => c.Line))
            || (beforeWrite != null && code == 0))
        {
            Interlocked.Increment(ref figures.Strayed);
            figures.Fault($"{what}: the session went another way (exit {code}) {errors.Trim()}");
            Delete(folder);
            return;
        }

        Left left;
        try { left = Read(folder); }
        catch (Exception e)
        {
            Interlocked.Increment(ref figures.Unopened);
            figures.Fault($"{what}: the save does not open: {e.Message}");
            Delete(folder);
            return;
        }

        // the commit the kill came after, or the start; a kill at a random moment may come after any.
        // Position 0 is the start, k + 1 the commit k.
        int at = beforeWrite is { } b
            ? r.Commits.FindLastIndex(c => c.Writes < b) + 1
            : left.Digest == r.StartDigest ? 0 : r.Commits.FindIndex(c => c.Digest == left.Digest) + 1;
        string expected = at == 0 ? r.StartDigest : r.Commits[at - 1].Digest;
        if (left.Digest != expected)
        {
            Interlocked.Increment(ref figures.Torn);
            figures.Fault($"{what}: the save holds what no commit held: {left.Trace}, expected {(at == 0 ? "the start: " + r.StartTrace : r.Commits[at - 1].Line)}");
        }
        else if (at > 0 && r.Commits[at - 1].MidFrame)
        {
            Interlocked.Increment(ref figures.Torn);
            figures.Fault($"{what}: the save holds part of a frame: {r.Commits[at - 1].Line}");
        }
        else Interlocked.Increment(ref figures.Whole);

        // diamonds are only earned in this session: what a kill leaves is never fewer than an earlier
        // commit held (lost), nor more than a later one holds (doubled)
        var owed = new[] { Diamonds(r.StartTrace) }.Concat(r.Commits.Select(c => Diamonds(c.Line))).ToArray();
        if (at > 0 && owed[at] < owed[..at].Max())
        {
            Interlocked.Increment(ref figures.Lost);
            figures.Fault($"{what}: diamonds lost: {left.Diamonds} owed, {owed[..at].Max()} before");
        }
        if (at < owed.Length - 1 && owed[at] > owed[(at + 1)..].Min())
        {
            Interlocked.Increment(ref figures.Doubled);
            figures.Fault($"{what}: diamonds doubled: {left.Diamonds} owed, {owed[(at + 1)..].Min()} later");
        }
        if (left.Inconsistency is { } problem)
        {
            Interlocked.Increment(ref figures.Inconsistent);
            figures.Fault($"{what}: {problem}");
        }

        // the next start: an unfinished run is declined and settled, once
        bool settles = left.Settles;
        var next = settles
            ? "wait 3\ntap-text 否\nframes 2\nstore masonry\nstore ispay\nquit\n"
            : "wait 3\nstore masonry\nquit\n";
        var (again, shown, againErrors) = await Program(folder, next, null);
        var log = File.Exists(Path.Combine(folder, "debug.log")) ? File.ReadAllText(Path.Combine(folder, "debug.log")) : "";
        if (again != 0 || GuardLine(log) != null)
        {
            Interlocked.Increment(ref figures.RestartFailed);
            figures.Fault($"{what}: the next start failed (exit {again}): {againErrors.Trim()} {GuardLine(log)}");
        }
        else if (Printed(shown, "masonry") != left.Diamonds || (settles && Printed(shown, "ispay") != 2))
        {
            Interlocked.Increment(ref figures.SettledWrong);
            figures.Fault($"{what}: the next start left other diamonds than {left.Diamonds}: {string.Join(" ", shown.Split('\n').Where(l => l.StartsWith("masonry") || l.StartsWith("ispay")))}");
        }
        Delete(folder);
    }

    /// <summary>What a killed game left: the digest of its save, the traced values, the diamonds it is owed.</summary>
    sealed record Left(string Digest, string Trace, long Diamonds, bool Settles, string? Inconsistency);

    static Left Read(string folder)
    {
        using var store = new SqliteStore(Path.Combine(folder, SqliteStore.FileName), TimeSpan.Zero);
        var digest = ScriptStore.Digest(store);
        long masonry = store.GetInt("masonry"), ispay = store.GetInt("ispay"), runDiamonds = store.GetInt("user_masonry");
        var trace = ScriptStore.Values(store, TraceKeys.Split(' '));
        bool account = store.GetString("username").Length > 0 && store.GetString("userPhone").Length > 0;
        return new Left(digest, trace, masonry + (ispay == 1 ? runDiamonds : 0), account && ispay == 1, Inconsistency(store));
    }

    /// <summary>What in the run record does not fit together, or null.</summary>
    static string? Inconsistency(IStore store)
    {
        if (store.HasKey("Achievement") && Json.ParseObject(store.GetString("Achievement")) == null) return "the achievement record does not read";
        bool account = store.GetString("username").Length > 0;
        if (account != (store.GetString("userPhone").Length > 0)) return "the account name is only half there";
        if (store.GetInt("ispay") != 1) return null;
        long stage = store.GetInt("level"), floor = store.GetInt("level_num");
        if (store.GetInt("default") < 1) return "a run under way has no hero";
        if (store.GetInt("Max_life") < 1) return "a run under way has no hero snapshot";
        if (stage is < 0 or > 30 || stage > store.GetInt("max_level_id")) return $"a run under way on stage {stage}, beyond the stages open";
        if (floor < 0 || floor > FloorController.LastFloorOf((int)stage)) return $"stage {stage} at floor {floor}";
        return null;
    }

    /// <summary>A number the script printed with "store KEY"; an absent key reads as 0.</summary>
    static long? Printed(string output, string key)
    {
        var line = output.Split('\n').Select(l => l.TrimEnd('\r')).LastOrDefault(l => l.StartsWith(key + " = "));
        if (line == null) return null;
        var value = line[(key.Length + 3)..];
        return value == "(absent)" ? 0 : long.TryParse(value, out var n) ? n : null;
    }

    /// <summary>What the session does about the holds a player meets.</summary>
    public const string Holds = "holds: none opens in the climb of start 1 (the story told to its end, towns skipped, floor events automatic, " +
        "no hero scene below floor 1000); the revival offer declined and both settlements played through";

    static long Traced(string traceLine, string key) =>
        traceLine.Split(' ').FirstOrDefault(w => w.StartsWith(key + "=")) is { } w && long.TryParse(w[(key.Length + 1)..], out var v) ? v : 0;

    static long Diamonds(string traceLine) => Traced(traceLine, "masonry") + (Traced(traceLine, "ispay") == 1 ? Traced(traceLine, "user_masonry") : 0);

    /// <summary>The commit lines of a trace; a line the kill cut short is not one.</summary>
    static List<Commit> Commits(string output)
    {
        var lines = output.Split('\n');
        return lines.Take(lines.Length - 1).Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("commit "))
            .Select(l => (line: l, words: l.Split(' '))).Where(x => x.words.Length >= 3 && long.TryParse(x.words[1], out _))
            .Select(x => new Commit(long.Parse(x.words[1]), x.words[2], x.line, x.line.EndsWith(ScriptStore.MidFrame))).ToList();
    }

    /// <summary>The digest and the traced values of a folder's save, read from a copy (a fresh folder holds nothing).</summary>
    static (string digest, string trace) Look(string folder)
    {
        var look = Path.Combine(Path.GetTempPath(), "tower-kills-look-" + Guid.NewGuid().ToString("N"));
        CopyFolder(folder, look);
        try
        {
            using var store = new SqliteStore(Path.Combine(look, SqliteStore.FileName), TimeSpan.Zero);
            return (ScriptStore.Digest(store), ScriptStore.Values(store, TraceKeys.Split(' ')));
        }
        finally { Delete(look); }
    }

    static string? GuardLine(string log) =>
        log.Split('\n').FirstOrDefault(l => System.Text.RegularExpressions.Regex.IsMatch(l, @" at \S* \(\w+\): \w+(Exception|Error)\b"));

    /// <summary>Runs the game program headless on a folder with a script; kills it after a while when asked.</summary>
    static async Task<(int code, string output, string errors)> Program(string folder, string script, TimeSpan? killAfter)
    {
        var file = Path.Combine(folder, "play.txt");
        await File.WriteAllTextAsync(file, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tower.dll"), "--headless", "--seed", "1", "--screen", "Home", "--data-dir", folder, "--script", file })
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(killAfter ?? Limit);
        try { await process.WaitForExitAsync(cancel.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        return (process.ExitCode, await output, await errors);
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(f);
            if (name is "tower.lock" or "debug.log" or "play.txt") continue;
            File.Copy(f, Path.Combine(to, name), true);
        }
    }

    static void Delete(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
