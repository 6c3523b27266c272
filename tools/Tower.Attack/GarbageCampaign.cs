using System.Diagnostics;
using System.Text.RegularExpressions;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Net;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Account;
using Tower.Game.Home.Achievements;
using Tower.Game.Screens;
using Tower.Pilot;
using Tower.Server;

namespace Tower.Attack;

/// <summary>Damaged stored values, one at a time, against a player whose cloud copy is good.</summary>
static class GarbageCampaign
{
    const string Name = "garbage-player", Password = "secret-1";

    /// <summary>A home item's record as the game keeps it: the text of {"eqjson", "quality", "level", "ispay", "masonry"}.</summary>
    static string Item(int id, int quality, int level, int masonry) => Json.Text(new System.Text.Json.Nodes.JsonObject
    {
        ["eqjson"] = new System.Text.Json.Nodes.JsonObject { ["id"] = id, ["name"] = "铁剑", ["max_quality"] = 6, ["masonry"] = 40 },
        ["quality"] = quality,
        ["level"] = level,
        ["ispay"] = 1,
        ["masonry"] = masonry,
    });

    static string Container(params string[] records) =>
        Json.Text(new System.Text.Json.Nodes.JsonObject(records.Select((r, i) => KeyValuePair.Create(i.ToString(), (System.Text.Json.Nodes.JsonNode?)r))));

    static readonly Dictionary<string, string> GoodText = new()
    {
        ["publicSkill"] = "{\"5\":1,\"24\":1}",
        ["Achievement"] = Json.Text(AchievementCounters.Initial()),
        ["PayEquip"] = Container(Item(3, 2, 1, 150), Item(7, 3, 4, 900)),
        ["zbEquip"] = Container(Item(3, 1, 2, 80)),
        ["mercenary"] = "{\"2\":{\"lv\":3,\"exp\":40,\"event\":0}}",
        ["inherit"] = "{\"3\":1,\"7\":1}",
        ["talentSystem"] = "{\"1001\":{\"automatic\":1,\"automatic_num\":50}}",
        ["signIn"] = "2024_4_13",
        ["system"] = Json.Text(GameScreen.DefaultRunMenuSwitches()),
        ["AdDay"] = "{\"2024_4_14\":2}",
    };

    static readonly string[] IntKeys = ["masonry", "plot", "public_skill_num", "max_level_id", "ispay", "level_num", "user_masonry"];

    /// <summary>The values the cloud copy carries: damage to one of them must never reach it.</summary>
    static readonly HashSet<string> Cloud = ["masonry", "plot", "public_skill_num", "publicSkill", "Achievement", "max_level_id", "PayEquip", "zbEquip", "signIn", "mercenary", "inherit"];

    /// <summary>Whether the game may keep an integer as it is: a count the game can reach in play.</summary>
    static bool Holds(string key, long v) => key switch
    {
        "masonry" or "public_skill_num" => v is >= 0 and <= int.MaxValue,
        "plot" => v is >= 0 and <= 9,
        "max_level_id" => v is >= 1 and <= int.MaxValue,
        _ => true, // a run's value: the run copes with it, the cloud never sees it
    };

    /// <summary>A record of each container with one member of the wrong type, out of range, or empty.</summary>
    static IEnumerable<string> BrokenRecords(string key) => key switch
    {
        "PayEquip" or "zbEquip" =>
        [
            Container(""),
            Container(Item(3, 2, 1, 150), ""),
            Container(Item(3, 2, 1, 150).Replace("\"quality\":2", "\"quality\":\"best\"")),
            Container(Item(3, 2, 1, 150).Replace("\"quality\":2", "\"quality\":0")),
            Container(Item(3, 2, 1, 150).Replace("\"quality\":2", "\"quality\":7")),
            Container(Item(3, 2, 1, 150).Replace("\"level\":1", "\"level\":-1")),
            Container(Item(3, 2, 1, 150).Replace("\"level\":1", "\"level\":11")),
            Container(Item(3, 2, 1, -150)),
            Container(Item(3, 2, 1, 150).Replace("\"id\":3", "\"id\":\"three\"")),
            Container(Item(3, 2, 1, 150).Replace("{\"id\":3,\"name\":\"铁剑\",\"max_quality\":6,\"masonry\":40}", "\"sword\"")),
            Container("{}"),
            Container("[1]"),
            "{\"0\":7}",
            "{\"0\":null}",
        ],
        "mercenary" =>
        [
            "{\"1001\":\"\"}", "{\"1001\":{}}", "{\"1001\":{\"lv\":\"max\",\"exp\":0,\"event\":1}}", "{\"1001\":{\"lv\":0,\"exp\":0,\"event\":1}}",
            "{\"1001\":{\"lv\":6,\"exp\":0,\"event\":1}}", "{\"1001\":{\"lv\":2,\"exp\":-1,\"event\":1}}", "{\"1001\":{\"lv\":2,\"exp\":0,\"event\":2}}",
            "{\"1001\":{\"lv\":2,\"exp\":[0],\"event\":1}}", "{\"1001\":[2,0,1]}",
        ],
        "Achievement" =>
        [
            "{\"money\":{\"num\":-5,\"receive_num\":0,\"receive\":20000,\"receive_masonry\":100,\"name\":\"x\"}}",
            "{\"money\":{\"num\":5,\"receive_num\":-1,\"receive\":20000,\"receive_masonry\":100,\"name\":\"x\"}}",
            "{\"money\":{\"num\":5,\"receive_num\":0,\"receive\":20000,\"receive_masonry\":100,\"name\":7}}",
            "{\"money\":\"\"}",
        ],
        "publicSkill" => ["{\"5\":-1}", "{\"5\":\"\"}", "{\"5\":{}}"],
        "inherit" => ["{\"3\":\"\"}", "{\"3\":{}}"],
        _ => [],
    };

    /// <summary>Rows of the save's file damaged as a file is: a kind the store does not know, no value,
    /// a value of another type.</summary>
    static readonly (string what, string sql, string key)[] Rows =
    [
        ("masonry of an unknown kind", "UPDATE store SET kind = 9 WHERE key = 'masonry'", "masonry"),
        ("masonry with no value", "UPDATE store SET int_value = NULL WHERE key = 'masonry'", "masonry"),
        ("masonry kept as text in its row", "UPDATE store SET int_value = 'lots' WHERE key = 'masonry'", "masonry"),
        ("masonry of -1 in its row", "UPDATE store SET int_value = -1 WHERE key = 'masonry'", "masonry"),
        ("max_level_id with no value", "UPDATE store SET int_value = NULL WHERE key = 'max_level_id'", "max_level_id"),
        ("PayEquip with no value", "UPDATE store SET text_value = NULL WHERE key = 'PayEquip'", "PayEquip"),
        ("PayEquip of an unknown kind", "UPDATE store SET kind = 0 WHERE key = 'PayEquip'", "PayEquip"),
        ("mercenary kept as an integer in its row", "UPDATE store SET text_value = 5 WHERE key = 'mercenary'", "mercenary"),
        ("Achievement of an unknown kind", "UPDATE store SET kind = 4 WHERE key = 'Achievement'", "Achievement"),
    ];

    // the runtime's guard writes "Class at path (hook): ExceptionType: message" for an abandoned action
    static readonly Regex Crash = new(@" at \S* \(\w+\): \w+(Exception|Error)\b", RegexOptions.Compiled);

    /// <summary>Every case: how the save is damaged (a value put in a store, or SQL on the save's file),
    /// the key damaged, and whether the game may keep the value as it is.</summary>
    static IEnumerable<(string what, Action<IStore>? damage, string? sql, string key, bool holds)> Cases()
    {
        foreach (var (what, damage) in ValueCases())
        {
            // the campaign's own judgement of what the game may keep: any sign-in text, any value of a
            // key the cloud does not carry, a count in its range, an empty text (it reads as absent)
            var key = what.Split(' ')[0];
            bool holds = key == "signIn" || !Cloud.Contains(key) || what == $"{key} cut to 0"
                || (what.StartsWith($"{key} = ", StringComparison.Ordinal) && IntKeys.Contains(key) && long.TryParse(what[(key.Length + 3)..], out var v) && Holds(key, v));
            yield return (what, damage, null, key, holds);
        }
        foreach (var (what, sql, key) in Rows) yield return (what, null, sql, key, false);
    }

    static IEnumerable<(string what, Action<IStore> damage)> ValueCases()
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
            int broken = 0;
            foreach (var t in BrokenRecords(key)) yield return ($"{key} broken record {broken++}: {Short(t)}", s => s.SetString(key, t));
            yield return ($"{key} stored as an integer", s => s.SetInt(key, 7));
            yield return ($"{key} stored as a float", s => s.SetFloat(key, double.NaN));
        }
        foreach (var key in IntKeys)
        {
            yield return ($"{key} stored as text", s => s.SetString(key, "lots"));
            yield return ($"{key} stored as a float", s => s.SetFloat(key, 1e300));
            foreach (var v in new[] { long.MaxValue, long.MinValue, int.MaxValue, int.MinValue, -1L, -4321L, 1L << 40, 0L, 10L })
                // a story not begun is no damage, and its first plot holds the run for the player
                if (!(key == "plot" && v == 0)) yield return ($"{key} = {v}", s => s.SetInt(key, v));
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
        using var device = new HttpFormPoster(() => Task.FromResult(server.Address), DeviceKey.New());
        using var other = new HttpFormPoster(() => Task.FromResult(server.Address), DeviceKey.New());
        var content = FileDataFolder.Locate();

        var good = Json.ParseObject(Snapshot(Player()))!;
        var create = await device.Post("/api/Approve/phonesave", [new("username", "X"), new("usersave", Snapshot(good)), new("userphone", Name), new("password", Password)]);
        if (create.Body != "1") { output.WriteLine("garbage: the account could not be made"); return 1; }

        var all = Cases().ToList();
        var chosen = only == null ? all : all.Where(c => c.key == only).ToList();
        if (chosen.Count == 0) { output.WriteLine($"garbage: no damaged values of \"{only}\" (known: {string.Join(", ", all.Select(c => c.key).Distinct())})"); return 1; }
        int tried = 0, crashes = 0, blocked = 0, spoiled = 0, replacedEarly = 0, named = 0, notStarted = 0, kept = 0, notNamed = 0, lost = 0, notTakenBack = 0, highest = 0;
        var met = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        foreach (var (what, damage, sql, key, holds) in chosen)
        {
            tried++;
            // the cloud copy starts good each time
            await device.Post("/api/Approve/save", [new("username", Name), new("usersave", Snapshot(good)), new("userphone", Name)]);
            var before = (await other.Post("/api/Approve/load", [new("username", Name), new("password", Password)])).Body;

            using var file = sql == null ? null : new SaveFile(folder, tried);
            IStore store = file != null ? file.Damaged(Player(), sql!) : Player();
            damage?.Invoke(store);
            var log = new List<string>();
            var host = new HeadlessHost(store, content, [TowerGame.Assembly], 1, new FixedLocalDate(2024, 4, 14), log: log.Add, poster: device);
            bool ok = true;
            try
            {
                host.Start("Home");
                if (!host.RunUntil(() => host.Runtime.Services.Get<GameScreen>()?.CharacterTable != null && host.Runtime.Services.Get<GameScreen>().TalentTable != null, 5)) { notStarted++; ok = false; }
                var notice = host.Node("DataError");
                bool wasNamed = notice.ActiveSelf && host.Node("DataError/Panel/Text").Label!.Text.Contains("已损坏");
                if (wasNamed) named++;
                host.Seconds(2.5);
                WaitReal(host, () => !host.Runtime.Services.Get<CloudSync>()!.Busy);
                var first = (await other.Post("/api/Approve/load", [new("username", Name), new("password", Password)])).Body;
                if (CloudSnapshot.Check(first) == null) spoiled++;
                else if (first != before && log.Any(l => l.StartsWith("stored \"", StringComparison.Ordinal) && !l.Contains("taken back"))) replacedEarly++;
                if (holds) kept++;
                else
                {
                    // a value the game never holds is named, taken back from the cloud copy, and never reaches it
                    if (!wasNamed) Note(output, what, "not named", ref notNamed);
                    if (Cloud.Contains(key))
                    {
                        if (Json.ParseObject(first) is not { } cloud || !Holds(cloud[key], good[key])) Note(output, what, "the cloud copy's value was lost", ref lost);
                        if (!Holds(Json.Parse(Local(store, key)), good[key])) Note(output, what, $"not taken back (reads {Short(Local(store, key))})", ref notTakenBack);
                    }
                }

                // the player closes the notice; a run starts and climbs
                if (notice.ActiveSelf) host.TapText("关闭");
                if (ok)
                {
                    host.TapText("开始游戏");
                    host.TapText("普通关卡");
                    host.Tap("PlayGame/Level/Levels/Level1");
                    host.Tap("PlayGame/Level/Image");
                    var hero = host.Node("PlayGame/Role/Area").Children.FirstOrDefault(c => c.Name == "User" && c.ActiveInHierarchy);
                    if (hero == null) Note(output, what, "no hero to choose", ref blocked);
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
                            Note(output, what, $"the run did not climb (screen {host.Runtime.ScreenName}, floor {store.GetInt("level_num")}, " +
                                $"held by [{string.Join(" ", host.Runtime.Services.Get<GameScreen>()?.Holds ?? [])}])", ref blocked);
                    }
                }
                // and back home the progress is saved again, as a copy a log-in accepts
                host.Runtime.LoadScreen("Home");
                host.Seconds(2.5);
                WaitReal(host, () => !host.Runtime.Services.Get<CloudSync>()!.Busy);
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
            $"values the game never holds not named {notNamed}, their cloud value lost {lost}, not taken back from the cloud copy {notTakenBack}; " +
            $"values the game may hold (a sign-in text, a count in range, an empty text, a value the cloud does not carry) kept as they are {kept}");
        output.WriteLine($"garbage: runs of 20 s of play, to floor {highest} at most; holds met and played through: " +
            (met.Count == 0 ? "none" : string.Join(", ", met.Select(p => $"{p.Key} {p.Value}"))) + " (" + HoldPilot.Policy + ")");
        return crashes + notStarted + blocked + spoiled + replacedEarly + notNamed + lost + notTakenBack;
    }

    /// <summary>Whether a value (a member of the cloud copy, or the stored one in the same form) still
    /// holds everything the good one held: the same number; every home item of the good set; every id of
    /// the good object with its value. Records the save held besides may be there too.</summary>
    static bool Holds(System.Text.Json.Nodes.JsonNode? value, System.Text.Json.Nodes.JsonNode? good)
    {
        if (good is not System.Text.Json.Nodes.JsonValue g || g.GetValueKind() != System.Text.Json.JsonValueKind.String
            || Json.ParseObject(Json.Str(good)) is not { } goodObject)
            return Json.Text(value) == Json.Text(good);
        if (value is not System.Text.Json.Nodes.JsonValue v || v.GetValueKind() != System.Text.Json.JsonValueKind.String
            || Json.ParseObject(Json.Str(value)) is not { } valueObject)
            return false;
        var held = valueObject.Select(m => Json.Text(m.Value)).ToList();
        // home items are matched by their records, whatever number they are kept under
        return goodObject.All(m => goodObject.Any(o => o.Value is System.Text.Json.Nodes.JsonValue s && s.GetValueKind() == System.Text.Json.JsonValueKind.String && Json.Str(s).StartsWith('{'))
            ? held.Remove(Json.Text(m.Value))
            : Json.Text(valueObject[m.Key]) == Json.Text(m.Value));
    }

    static void Note(TextWriter output, string what, string finding, ref int count)
    {
        count++;
        output.WriteLine($"  {what}: {finding}");
    }

    /// <summary>A stored value as the cloud copy would carry it, in JSON.</summary>
    static string Local(IStore store, string key) => store.KindOf(key) == StoreValueKind.Int
        ? Json.Text(System.Text.Json.Nodes.JsonValue.Create(store.GetInt(key)))
        : Json.Text(System.Text.Json.Nodes.JsonValue.Create(store.GetString(key)));

    /// <summary>The player's save as a SQLite file, its rows damaged by SQL as a damaged file holds them.</summary>
    sealed class SaveFile(string folder, int number) : IDisposable
    {
        readonly string _path = Path.Combine(folder, $"save-{number}", SqliteStore.FileName);
        SqliteStore? _store;

        public SqliteStore Damaged(IStore from, string sql)
        {
            using (var write = new SqliteStore(_path, TimeSpan.Zero))
                foreach (var key in from.Keys)
                    switch (from.KindOf(key))
                    {
                        case StoreValueKind.Int: write.SetInt(key, from.GetInt(key)); break;
                        case StoreValueKind.Float: write.SetFloat(key, from.GetFloat(key)); break;
                        default: write.SetString(key, from.GetString(key)); break;
                    }
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_path};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
            return _store = new SqliteStore(_path, TimeSpan.Zero);
        }

        public void Dispose() => _store?.Dispose();
    }

    /// <summary>The snapshot of a store, as the game takes it.</summary>
    static string Snapshot(System.Text.Json.Nodes.JsonObject snapshot) => Json.Text(snapshot);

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
