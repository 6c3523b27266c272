using System.Diagnostics;
using System.Text.RegularExpressions;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Net;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Account;
using Tower.Game.Core;
using Tower.Pilot;
using Tower.Server;

namespace Tower.Attack;

/// <summary>Damaged stored values, one at a time, against a player whose cloud copy is good.</summary>
static class GarbageCampaign
{
    const string Name = "garbage-player", Password = "secret-1";

    static readonly Dictionary<string, string> GoodText = new()
    {
        ["publicSkill"] = "{\"5\":1,\"24\":1}",
        ["Achievement"] = Json.Text(AchievementRecord.Initial()),
        ["PayEquip"] = "{\"1\":\"{\\\"id\\\":3,\\\"level\\\":2,\\\"quality\\\":1}\",\"2\":\"{\\\"id\\\":7,\\\"level\\\":1,\\\"quality\\\":3}\"}",
        ["zbEquip"] = "{\"1\":\"{\\\"id\\\":3,\\\"level\\\":2,\\\"quality\\\":1}\"}",
        ["mercenary"] = "{\"2\":{\"lv\":3,\"exp\":40,\"event\":0}}",
        ["inherit"] = "{\"3\":1,\"7\":1}",
        ["talentSystem"] = "{\"1001\":{\"automatic\":1,\"automatic_num\":50}}",
        ["signIn"] = "2024_4_13",
        ["system"] = Json.Text(AttData.DefaultSystem()),
        ["AdDay"] = "{\"2024_4_14\":2}",
    };

    static readonly string[] IntKeys = ["masonry", "plot", "public_skill_num", "max_level_id", "ispay", "level_num", "user_masonry"];

    // the runtime's guard writes "Class at path (hook): ExceptionType: message" for an abandoned action
    static readonly Regex Crash = new(@" at \S* \(\w+\): \w+(Exception|Error)\b", RegexOptions.Compiled);

    /// <summary>The damaged values; each one's name starts with its key and a space.</summary>
    static IEnumerable<(string what, Action<IStore> damage)> Cases()
    {
        var rng = new Random(7);
        foreach (var (key, good) in GoodText)
        {
            // every cut of the good value, sampled on long ones
            int step = Math.Max(1, good.Length / 60);
            for (int i = 0; i < good.Length; i += step)
            {
                var cut = good[..i];
                yield return ($"{key} cut to {i}", s => s.SetString(key, cut));
            }
            string[] texts =
            [
                "{", "}", "[]", "[1,2]", "null", "1", "\"x\"", "true", "{\"a\":}", "{\"1\":\"x\"}", "{\"24\":1e400}",
                "{\"24\":99999999999}", "{\"24\":-1}", "{\"level_num\":{\"num\":\"x\"}}", "{\"level_num\":5}", "{\"3\":[1]}",
                new string('[', 5000) + new string(']', 5000), "{\"x\":\"" + new string('塔', 100_000) + "\"}",
                "\uD800", "{\"\0\":1}", "\u0000", "{\"1\":{\"lv\":\"max\"}}", "<html>", "{\"1\":\"{broken\"}",
            ];
            foreach (var t in texts) yield return ($"{key} = {Short(t)}", s => s.SetString(key, t));
            for (int i = 0; i < 5; i++)
            {
                var bytes = new byte[rng.Next(1, 200)];
                rng.NextBytes(bytes);
                var text = System.Text.Encoding.UTF8.GetString(bytes);
                yield return ($"{key} = random bytes {i}", s => s.SetString(key, text));
            }
            yield return ($"{key} stored as an integer", s => s.SetInt(key, 7));
            yield return ($"{key} stored as a float", s => s.SetFloat(key, double.NaN));
        }
        foreach (var key in IntKeys)
        {
            yield return ($"{key} stored as text", s => s.SetString(key, "lots"));
            yield return ($"{key} stored as a float", s => s.SetFloat(key, 1e300));
            foreach (var v in new[] { long.MaxValue, long.MinValue, int.MaxValue, int.MinValue, -1L, 1L << 40 })
                yield return ($"{key} = {v}", s => s.SetInt(key, v));
        }
    }

    static string Short(string t) => t.Length <= 24 ? t.Replace("\0", "\\0") : t[..24] + "...";

    static MemoryStore Player()
    {
        var s = new MemoryStore();
        s.SetString("username", Name);
        s.SetString("userPhone", Name);
        s.SetInt("masonry", 500);
        s.SetInt("plot", 2);
        s.SetInt("public_skill_num", 2);
        s.SetInt("max_level_id", 3);
        s.SetInt("ispay", 2);
        foreach (var (key, good) in GoodText) s.SetString(key, good);
        return s;
    }

    /// <summary>The campaign over every damaged value, or over those of one stored key.</summary>
    public static async Task<int> RunAsync(TextWriter output, string? only = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tower-garbage-" + Guid.NewGuid().ToString("N"));
        await using var server = await AccountServer.StartAsync(new AccountServerOptions
        {
            DatabasePath = Path.Combine(folder, "accounts.db"),
            PasswordIterations = 1000,
        });
        var key = DeviceKey.New();
        using var device = new HttpFormPoster(() => Task.FromResult(server.Address), key);
        using var other = new HttpFormPoster(() => Task.FromResult(server.Address), DeviceKey.New());
        var content = FileDataFolder.Locate();

        var good = Player();
        var create = await device.Post("/api/Approve/phonesave", [new("username", "X"), new("usersave", Snapshot(good)), new("userphone", Name), new("password", Password)]);
        if (create.Body != "1") { output.WriteLine("garbage: the account could not be made"); return 1; }

        var all = Cases().ToList();
        var chosen = only == null ? all : all.Where(c => c.what.StartsWith(only + " ", StringComparison.Ordinal)).ToList();
        if (chosen.Count == 0) { output.WriteLine($"garbage: no damaged values of \"{only}\" (known: {string.Join(", ", GoodText.Keys.Concat(IntKeys))})"); return 1; }
        int tried = 0, crashes = 0, blocked = 0, spoiled = 0, replacedEarly = 0, named = 0, notStarted = 0, tookReadable = 0, highest = 0;
        var met = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        foreach (var (what, damage) in chosen)
        {
            tried++;
            // the cloud copy starts good each time
            await device.Post("/api/Approve/save", [new("username", Name), new("usersave", Snapshot(good)), new("userphone", Name)]);
            var before = (await other.Post("/api/Approve/load", [new("username", Name), new("password", Password)])).Body;

            var store = Player();
            damage(store);
            var log = new List<string>();
            var host = new HeadlessHost(store, content, [TowerGame.Assembly], 1, new FixedLocalDate(2024, 4, 14), log: log.Add, poster: device);
            bool ok = true;
            try
            {
                host.Start("Home");
                if (!host.RunUntil(() => AttData.Instance?.role != null && AttData.Instance.talentSkill != null, 5)) { notStarted++; ok = false; }
                var notice = host.Node("DataError");
                if (notice.ActiveSelf && host.Node("DataError/Panel/Text").Label!.Text.Contains("已损坏")) named++;
                host.Seconds(2.5);
                WaitReal(host, () => !Tool.Instance!.Busy);
                var first = (await other.Post("/api/Approve/load", [new("username", Name), new("password", Password)])).Body;
                if (CloudSnapshot.Check(first) == null) spoiled++;
                else if (first != before && host.Runtime.LogLines.Any(l => l.StartsWith("stored \""))) replacedEarly++;
                else if (first != before) tookReadable++;

                // the player closes the notice; a run starts and climbs
                if (notice.ActiveSelf) host.TapText("关闭");
                if (ok)
                {
                    host.TapText("开始游戏");
                    host.TapText("普通关卡");
                    host.Tap("PlayGame/Level/Levels/Level1");
                    host.Tap("PlayGame/Level/Image");
                    var hero = host.Node("PlayGame/Role/Area").Children.FirstOrDefault(c => c.Name == "User" && c.ActiveInHierarchy);
                    if (hero == null)
                    {
                        blocked++;
                        output.WriteLine($"  {what}: no hero to start a run with");
                    }
                    else
                    {
                        host.Runtime.TapNode(hero.Find("Talent")!);
                        host.Frames(1);
                        host.TapText("开始冒险");
                        // twenty seconds of the climb; a value of the story damaged and reset tells
                        // the introduction again, and the player reads it through
                        var pilot = new HoldPilot(host);
                        double until = host.Runtime.Time + 20;
                        while (host.Runtime.Time < until)
                        {
                            pilot.Step();
                            host.Frames(1);
                        }
                        foreach (var (hold, times) in pilot.Met) met[hold] = met.GetValueOrDefault(hold) + times;
                        highest = Math.Max(highest, (int)store.GetInt("level_num"));
                        if (host.Runtime.ScreenName != "Att" || store.GetInt("level_num") < 1)
                        {
                            blocked++;
                            output.WriteLine($"  {what}: the run did not climb (screen {host.Runtime.ScreenName}, floor {store.GetInt("level_num")}, " +
                                $"held by [{string.Join(" ", AttData.Instance?.Holds ?? [])}])");
                        }
                    }
                }
                // and back home the progress is saved again, as a copy a log-in accepts
                host.Runtime.LoadScreen("Home");
                host.Seconds(2.5);
                WaitReal(host, () => !Tool.Instance!.Busy);
                var after = (await other.Post("/api/Approve/load", [new("username", Name), new("password", Password)])).Body;
                if (CloudSnapshot.Check(after) == null) spoiled++;
            }
            catch (Exception e)
            {
                crashes++;
                output.WriteLine($"  {what}: {e.GetType().Name}: {e.Message}");
                continue;
            }
            var crashLines = log.Where(l => Crash.IsMatch(l)).ToList();
            if (crashLines.Count > 0)
            {
                crashes++;
                output.WriteLine($"  {what}: {crashLines[0]}");
            }
        }
        output.WriteLine($"garbage: {tried} damaged values{(only != null ? $" of \"{only}\" ({all.Count} in all)" : "")} in {clock.Elapsed.TotalSeconds:F0} s; actions abandoned {crashes}, " +
            $"games not started {notStarted}, runs blocked {blocked}, cloud copies spoiled {spoiled}, " +
            $"cloud copies replaced before the player played on {replacedEarly}; damage named to the player {named}; " +
            $"values still readable (an integer in range, a sign-in text) and uploaded as they are {tookReadable}");
        output.WriteLine($"garbage: runs of 20 s of play, to floor {highest} at most; holds met and played through: " +
            (met.Count == 0 ? "none" : string.Join(", ", met.Select(p => $"{p.Key} {p.Value}"))) + " (" + HoldPilot.Policy + ")");
        return crashes + notStarted + blocked + spoiled + replacedEarly;
    }

    /// <summary>The snapshot of a store, as the game takes it.</summary>
    static string Snapshot(IStore store)
    {
        // a runtime over the store is the current one from its making on
        _ = new HeadlessHost(store, FileDataFolder.Locate(), [TowerGame.Assembly], 1, new FixedLocalDate(2024, 4, 14));
        return CloudSnapshot.Take();
    }

    static void WaitReal(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Frames(1);
            Thread.Sleep(1);
        }
    }
}
