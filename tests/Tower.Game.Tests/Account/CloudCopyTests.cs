/*
 * Plays the home screen headless and checks what reaches an account's cloud copy, and what returns
 * from it, when the save or the device key is damaged. A test fills a store, usually damages
 * something in it, and passes it to Home with a poster that records, fails or refuses, or with a
 * device of a real LocalServer. It then runs frames past the delay of the automatic save and looks
 * at the notice, the store and the uploads. Calling Home again on the same store stands for the
 * next start of the game. CloudRecovery, SaveRepair and OnScreen are reached statically, so their
 * state is not tied to one host variable.
 */
using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Net;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;
using Tower.Game.Account;
using Tower.Game.Home.Achievements;
using Tower.Game.Saving;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Account;

/// <summary>The cloud copy is never spoiled: a damaged save is not uploaded, and a lost device key is
/// mended by logging in again.</summary>
public class CloudCopyTests
{
    /// <summary>Answers every post with "1" and keeps what was posted; the cloud copy is asked of a
    /// server that keeps none (404) unless one is given.</summary>
    sealed class RecordingPoster(string? copy = null) : IFormPoster
    {
        /// <summary>
        /// Kept in order of arrival; adding a post and counting the saves both lock on the list
        /// itself.
        /// </summary>
        public List<(string Path, Dictionary<string, string> Fields)> Posts { get; } = new();
        public Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            // The fields are copied into a dictionary, so a later change to the caller's list does
            // not show here. A form that repeats a field name makes ToDictionary throw.
            lock (Posts) Posts.Add((path, fields.ToDictionary(f => f.Key, f => f.Value)));
            if (path == CloudSync.CopyPath) return Task.FromResult(copy == null ? FormReply.Failure(404) : new FormReply(false, copy, 200));
            return Task.FromResult(new FormReply(false, "1", 200));
        }
        /// <summary>
        /// Counts uploads only. Asking for the cloud copy goes to another path, so zero saves does
        /// not mean that nothing was posted.
        /// </summary>
        public int Saves { get { lock (Posts) return Posts.Count(p => p.Path == "/api/Approve/save"); } }
    }

    /// <summary>
    /// A sound save that belongs to an account; each test spoils it, or the answers it gets, in its
    /// own way. The 300 of masonry is read back later, from the upload in one test and from the
    /// store in another.
    /// </summary>
    static MemoryStore Player()
    {
        var s = new MemoryStore();
        s.SetString("username", "老玩家");
        s.SetString("userPhone", "老玩家");
        s.SetInt("masonry", 300);
        s.SetInt("max_level_id", 3);
        s.SetInt("ispay", 2);
        return s;
    }

    /// <summary>
    /// Returns only when both tables are there, so that a test does not tap or look at a home
    /// screen that is still loading; it fails if they do not arrive within the limit.
    /// </summary>
    static HeadlessHost Home(IStore store, IFormPoster poster)
    {
        var host = GameHost.Make(store, poster: poster);
        host.Start("Home");
        Assert.True(host.RunUntil(() => OnScreen.Get<GameScreen>()!.CharacterTable != null && OnScreen.Get<GameScreen>().TalentTable != null, 2));
        return host;
    }

    /// <summary>
    /// Key, the raw text stored under it, and the name the notice must show. The texts cover JSON
    /// cut off midway, a root of the wrong kind, an entry of the wrong kind inside a sound object,
    /// the word null, and text that is no JSON. Player() sets none of these keys, so the row's
    /// value is the only damage in the save.
    /// </summary>
    public static TheoryData<string, string, string> DamagedValues => new()
    {
        { "Achievement", "{\"level_num\":{\"num\"", "成就记录" },
        { "publicSkill", "[1,2]", "公共技能" },
        { "publicSkill", "{\"24\":\"lots\"}", "公共技能" },
        { "Achievement", "{\"level_num\":5}", "成就记录" },
        { "inherit", "{\"3\":[1]}", "传承" },
        { "PayEquip", "{\"1\":\"{\\\"id\\\":3,\\\"le", "家园装备" },
        { "zbEquip", "null", "已穿戴的家园装备" },
        { "mercenary", "{\"1\":", "佣兵" },
        { "inherit", "garbage", "传承" },
        { "talentSystem", "{", "自动施法设置" },
    };

    /// <summary>
    /// Follows one damaged value through three visits home. The first shows the notice and uploads
    /// nothing, the second shows no notice and still uploads nothing, and the third, after a run
    /// was started, uploads once. The poster answers 404 for the cloud copy, so there is nothing to
    /// take back and only playing on can end the hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_permanent_value_is_named_once_reads_as_absent_and_keeps_the_cloud_copy_until_the_player_plays_on(
        string key, string damaged, string shown)
    {
        var store = Player();
        store.SetString(key, damaged);
        var poster = new RecordingPoster();
        var host = Home(store, poster);

        var notice = host.Node("DataError");
        Assert.True(notice.ActiveSelf);
        Assert.Equal("存档数据已损坏", host.Node("DataError/Panel/Title").Label!.Text);
        var message = host.Node("DataError/Panel/Text").Label!.Text;
        Assert.Contains(shown, message);
        Assert.Contains("已损坏", message);
        Assert.Contains(host.Runtime.LogLines, l => l.StartsWith($"stored \"{key}\" cannot be read"));
        // Either form counts as reset. The second argument prints the value that was found when
        // the check fails.
        Assert.True(store.GetString(key) is "" or "{}", store.GetString(key));
        // Three seconds is longer than the delay before the automatic save, so a count of zero
        // afterwards means that the save was held back and not that it was still to come.
        host.Seconds(3);
        Assert.Equal(0, poster.Saves);
        host.TapText("关闭");
        Assert.False(notice.ActiveSelf);

        // shown once: back home (after a run's settlement, say) there is nothing more to say, and
        // still nothing goes over the cloud copy
        host.Runtime.LoadScreen("Home");
        host.Frames(2);
        Assert.False(host.Node("DataError").ActiveSelf);
        host.Seconds(3);
        Assert.Equal(0, poster.Saves);

        // the player plays on: a run is started, and the next time home the progress is saved again
        host.TapText("开始游戏");
        host.TapText("普通关卡");
        host.Tap("PlayGame/Level/Levels/Level1");
        host.Tap("PlayGame/Level/Image");
        host.Runtime.TapNode(host.Node("PlayGame/Role/Area").Children.First(c => c.Name == "User").Find("Talent")!);
        host.Frames(1);
        host.TapText("开始冒险");
        // Makes sure the run really began. Coming home again did not lift the hold above, so the
        // start of the run is the step that makes the difference for the next visit.
        Assert.Equal("Att", host.Runtime.ScreenName);
        host.Runtime.LoadScreen("Home");
        host.Seconds(3);
        // Exactly one: the two earlier visits added nothing to the count, and this visit saves
        // once.
        Assert.Equal(1, poster.Saves);
        var sent = poster.Posts.Single(p => p.Path == "/api/Approve/save").Fields["usersave"];
        // The upload must pass the game's own check of a snapshot and still carry the undamaged
        // 300, so resetting one value has not cost the others.
        Assert.NotNull(CloudSnapshot.Check(sent));
        Assert.Equal(300, Json.Int(Json.ParseObject(sent)!["masonry"]));
    }

    /// <summary>
    /// The damage is a word that the switch below turns into a stored value, and reads is what the
    /// key must give after the reset: 0 for masonry and plot, but 1 for max_level_id. That is why a
    /// stored level of 0 counts as damage too.
    /// </summary>
    [Theory]
    [InlineData("masonry", "text", "钻石", 0)]
    [InlineData("masonry", "huge", "钻石", 0)]
    [InlineData("max_level_id", "zero", "已开放的关卡", 1)]
    [InlineData("max_level_id", "float", "已开放的关卡", 1)]
    [InlineData("plot", "text", "剧情进度", 0)]
    public void A_number_kept_as_something_else_is_named_and_never_uploaded_as_zero(string key, string damage, string shown, int reads)
    {
        var store = Player();
        // A word without a case here would leave the save sound, and the test would then fail at
        // the check for the notice.
        switch (damage)
        {
            case "text": store.SetString(key, "lots"); break;
            // 1L << 40 is 1,099,511,627,776, far above the 2,147,483,647 an int can hold, so the
            // row holds a whole number that does not fit.
            case "huge": store.SetInt(key, 1L << 40); break;
            case "zero": store.SetInt(key, 0); break;
            case "float": store.SetFloat(key, 2.5); break;
        }
        var poster = new RecordingPoster();
        var host = Home(store, poster);
        Assert.True(host.Node("DataError").ActiveSelf);
        Assert.Contains(shown, host.Node("DataError/Panel/Text").Label!.Text);
        Assert.Equal(reads, store.GetInt(key));
        host.Seconds(3);
        Assert.Equal(0, poster.Saves);
    }

    /// <summary>The account's progress as its cloud copy holds it, and this computer's save before the damage.</summary>
    static readonly Dictionary<string, object> Progress = new()
    {
        ["masonry"] = 4321,
        ["plot"] = 5,
        ["public_skill_num"] = 3,
        ["publicSkill"] = "{\"5\":2,\"24\":1}",
        ["Achievement"] = Json.Text(WithMoney(AchievementCounters.Initial(), 777)),
        ["max_level_id"] = 4,
        ["PayEquip"] = Json.Text(new JsonObject
        {
            ["0"] = Tower.Game.Tests.Home.HomeFixture.Record(Tower.Game.Tests.Home.HomeFixture.Entry(1), 2, 3, 150),
            ["1"] = Tower.Game.Tests.Home.HomeFixture.Record(Tower.Game.Tests.Home.HomeFixture.Entry(8), 4, 1, 900),
        }),
        ["zbEquip"] = Json.Text(new JsonObject { ["0"] = Tower.Game.Tests.Home.HomeFixture.Record(Tower.Game.Tests.Home.HomeFixture.Entry(19), 3, 2, 400) }),
        ["signIn"] = "2024_4_13",
        ["mercenary"] = "{\"1001\":{\"lv\":3,\"exp\":40,\"event\":1},\"1002\":{\"lv\":1,\"exp\":0,\"event\":1}}",
        ["inherit"] = "{\"3\":1}",
    };

    /// <summary>
    /// Changes the object it is given and returns the same one, so that it can be used inside the
    /// initializer above. The object must already have a money entry.
    /// </summary>
    static JsonObject WithMoney(JsonObject achievement, int money)
    {
        achievement["money"]!["num"] = money;
        return achievement;
    }

    /// <summary>
    /// Ints become JSON numbers and the rest JSON strings, so a value such as PayEquip is JSON text
    /// inside JSON text. A value of another type would fail at the cast. The order of the keys
    /// matters as well, because the test of damaged values compares the whole text with the
    /// server's copy.
    /// </summary>
    static string Snapshot() => Json.Text(new JsonObject(Progress.Select(p =>
        KeyValuePair.Create(p.Key, (JsonNode?)(p.Value is int n ? JsonValue.Create(n) : JsonValue.Create((string)p.Value))))));

    /// <summary>An account whose cloud copy holds <see cref="Progress"/>, and this computer's save of it,
    /// kept in a SQLite file (so its rows can be damaged as a file is).</summary>
    static (SqliteStore store, string file) Account(LocalServer server, IFormPoster device)
    {
        // Posted directly, before a game runs, with the device the caller later gives to the game
        // and the username stored below. The server therefore knows that device when the game asks
        // for the copy or uploads.
        var created = server.Post((HttpFormPoster)device, "/api/Approve/phonesave", ("username", "AB12CD34"), ("usersave", Snapshot()), ("userphone", "旅人"), ("password", "secret-1"));
        Assert.Equal("1", created.Body);
        var file = Path.Combine(Repo.TempDir(), SqliteStore.FileName);
        var store = new SqliteStore(file, TimeSpan.Zero);
        store.SetString("username", "AB12CD34");
        store.SetString("userPhone", "旅人");
        store.SetInt("ispay", 2);
        // The type of each value picks the setter, so the rows start with the kind the game
        // expects and the only damage is what a test adds.
        foreach (var (key, value) in Progress)
            if (value is int n) store.SetInt(key, n); else store.SetString(key, (string)value);
        return (store, file);
    }

    /// <summary>
    /// Wraps the fields as one JSON string under "0", the way a home equipment record is stored.
    /// The outer object stays readable, so the damage is found only by looking inside the record.
    /// </summary>
    static string Record(string fields) => "{\"0\":" + Json.Text(JsonValue.Create(fields)) + "}";

    /// <summary>Each damaged form of the diamonds, a count, a level, and a record of the home
    /// equipment, the worn set, the mercenaries, the achievements: how it is put in the save (a value,
    /// or SQL on the save's row).</summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        { "masonry", "sql:UPDATE store SET kind = 9 WHERE key = 'masonry'", "钻石" },
        { "masonry", "sql:UPDATE store SET int_value = NULL WHERE key = 'masonry'", "钻石" },
        { "masonry", "int:-1", "钻石" },
        { "masonry", "int:-2147483648", "钻石" },
        { "masonry", "int:9223372036854775807", "钻石" },
        { "masonry", "text:4321", "钻石" },
        { "plot", "int:99", "剧情进度" },
        { "public_skill_num", "int:-5", "公共技能等级" },
        { "max_level_id", "int:-2", "已开放的关卡" },
        { "publicSkill", "text:{\"5\":-2,\"24\":1}", "公共技能" },
        { "Achievement", "text:{\"money\":{\"num\":-5,\"receive_num\":0,\"receive\":20000,\"receive_masonry\":100,\"name\":\"x\"}}", "成就记录" },
        { "PayEquip", "text:{\"0\":\"\"}", "家园装备" },
        { "PayEquip", "text:" + Record("{\"eqjson\":{\"id\":1},\"quality\":\"best\",\"level\":3,\"ispay\":1,\"masonry\":150}"), "家园装备" },
        { "PayEquip", "text:" + Record("{\"eqjson\":{\"id\":1},\"quality\":2,\"level\":-1,\"ispay\":1,\"masonry\":150}"), "家园装备" },
        { "PayEquip", "text:" + Record("{\"eqjson\":\"sword\",\"quality\":2,\"level\":3}"), "家园装备" },
        { "zbEquip", "text:{\"0\":\"\"}", "已穿戴的家园装备" },
        { "zbEquip", "text:" + Record("{\"eqjson\":{\"id\":19},\"quality\":9,\"level\":2,\"ispay\":1,\"masonry\":-400}"), "已穿戴的家园装备" },
        { "mercenary", "text:{\"1001\":\"\"}", "佣兵" },
        { "mercenary", "text:{\"1001\":{\"lv\":\"max\",\"exp\":40,\"event\":1}}", "佣兵" },
        { "mercenary", "text:{\"1001\":{\"lv\":0,\"exp\":-3,\"event\":1}}", "佣兵" },
        { "mercenary", "sql:UPDATE store SET text_value = NULL WHERE key = 'mercenary'", "佣兵" },
    };

    /// <summary>
    /// Each row goes the whole way: the save is damaged while closed, the game starts and resets
    /// the value, the account's copy brings it back, and the upload that follows leaves the cloud
    /// copy exactly as it was. No run is started here, so it is the recovery that ends the hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_value_is_reset_named_held_back_and_taken_back_from_the_account_s_cloud_copy(string key, string damage, string shown)
    {
        using var server = new LocalServer();
        var device = server.Device();
        var (store, file) = Account(server, device);
        // Splits at the first colon only, because the damage often has colons of its own:
        // text:{"0":""} gives "text" and {"0":""}.
        var (how, what) = (damage[..damage.IndexOf(':')], damage[(damage.IndexOf(':') + 1)..]);
        switch (how)
        {
            // Parsed as a long because one row is 9223372036854775807, which an int cannot hold.
            case "int": store.SetInt(key, long.Parse(what, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "text": store.SetString(key, what); break;
        }
        // The store is closed before the file is opened a second time, so that the SQL below works
        // on the finished rows.
        store.Dispose();
        if (how == "sql")
        {
            // Without pooling, disposing the connection really closes the file; a pooled one could
            // keep it open while the store is opened again.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = what;
            command.ExecuteNonQuery();
        }
        // Opened anew for each kind of damage, so the game reads what is in the file and not
        // something the first store still had in memory.
        using var save = new SqliteStore(file, TimeSpan.Zero);
        var host = Home(save, device);

        // named once, reset, and not read from the damaged value any more
        Assert.True(host.Node("DataError").ActiveSelf);
        var message = host.Node("DataError/Panel/Text").Label!.Text;
        Assert.Contains(shown, message);
        Assert.Contains("从云存档取回", message);
        Assert.Single(host.Runtime.LogLines, l => l.StartsWith($"stored \"{key}\" "));
        // The key waiting for recovery is noted in the save itself, not only in memory.
        Assert.Contains(key, save.GetString("cloud_recover"));

        // the automatic save takes the account's value back before it uploads anything
        WaitReal(host, () => !CloudRecovery.Pending && !OnScreen.Get<CloudSync>()!.Busy, "the cloud copy was not taken back");
        Assert.Equal(CloudSync.TakenBack, host.Node("Prompt").FirstLabel()!.Text);
        // Progress holds boxed ints and strings, so both sides are compared as text and the stored
        // one is read by the type of the expected one.
        Assert.Equal(Progress[key].ToString(), Progress[key] is int ? save.GetInt(key).ToString() : save.GetString(key));
        Assert.Null(save.Unreadable(key));
        Assert.False(SaveRepair.HoldsCloudCopy);
        // and the upload that follows carries it: the account's copy is what it was
        var cloud = Json.ParseObject(Copy(server, device))!;
        Assert.Equal(Progress[key].ToString(), Progress[key] is int ? Json.Int(cloud[key]).ToString() : Json.Str(cloud[key]));
        // The line above names the damaged key when it fails; this one then shows that the other
        // values were not disturbed either.
        Assert.Equal(Snapshot(), Copy(server, device));
    }

    /// <summary>
    /// Gives the raw text of the copy. No password is sent, so this needs the device the account
    /// was made with, unlike CloudDiamonds, which logs in.
    /// </summary>
    static string Copy(LocalServer server, HttpFormPoster device) =>
        server.Post(device, CloudSync.CopyPath, ("username", "AB12CD34"), ("userphone", "旅人")).Body;

    /// <summary>
    /// Two starts on one store: the first cannot reach the server, the second can. In between the
    /// player gains diamonds and an item, and the recovery must add the account's values to those
    /// gains instead of replacing them.
    /// </summary>
    [Fact]
    public void Until_the_cloud_copy_can_be_had_nothing_is_uploaded_and_what_is_gained_meanwhile_is_kept()
    {
        using var server = new LocalServer();
        var device = server.Device();
        var (store, _) = Account(server, device);
        store.SetInt("masonry", -1);
        // an item damaged, the other sound: the sound one stays, the account's copy of the other comes back
        var pay = Json.ParseObject((string)Progress["PayEquip"])!;
        // Only record "1" is spoiled. One record left after the start shows that the sound one was
        // kept, where a reset of the whole value would leave none.
        pay["1"] = "";
        store.SetString("PayEquip", Json.Text(pay));

        // no answer at this start: nothing goes up, the values wait
        var offline = new RecordingPoster();
        // What is tried is still recorded in offline, so the checks below show that no upload was
        // even attempted, not just that none succeeded.
        var unreachable = new FailingPoster(offline);
        var host = Home(store, unreachable);
        Assert.Equal(0, store.GetInt("masonry"));
        Assert.Equal(1, Json.ParseObject(store.GetString("PayEquip"))!.Count);
        host.Seconds(3);
        Assert.Empty(offline.Posts.Where(p => p.Path == "/api/Approve/save"));
        Assert.True(CloudRecovery.Pending);

        // the player plays on meanwhile: a run started, diamonds won, an item bought
        host.TapText("关闭");
        // Gained on top of the reset value of 0, so the joined total must later be 4321 + 50 =
        // 4371.
        store.SetInt("masonry", 50);
        var more = Json.ParseObject(store.GetString("PayEquip"))!;
        // Takes the slot the damaged record left free, which is also the slot of a record in the
        // account's copy. The recovery must keep both: the account's two items come first and this
        // one after them.
        more["1"] = Tower.Game.Tests.Home.HomeFixture.Record(Tower.Game.Tests.Home.HomeFixture.Entry(22), 1, 1, 120);
        store.SetString("PayEquip", Json.Text(more));
        // Lifts the hold directly, in place of playing through the start of a run. The recovery is
        // still pending, and that alone must keep the upload back on the next visit home.
        SaveRepair.Release();
        host.Runtime.LoadScreen("Home");
        host.Seconds(3);
        Assert.Empty(offline.Posts.Where(p => p.Path == "/api/Approve/save"));

        // the next start reaches the server: the account's diamonds and item come back, with what was gained
        host = Home(store, device);
        WaitReal(host, () => !CloudRecovery.Pending && !OnScreen.Get<CloudSync>()!.Busy, "the cloud copy was not taken back");
        Assert.Equal(4321 + 50, store.GetInt("masonry"));
        var items = Json.ParseObject(store.GetString("PayEquip"))!.Select(m => Json.Str(m.Value)).ToList();
        var account = Json.ParseObject((string)Progress["PayEquip"])!.Select(m => Json.Str(m.Value)).ToList();
        Assert.Equal([.. account, Tower.Game.Tests.Home.HomeFixture.Record(Tower.Game.Tests.Home.HomeFixture.Entry(22), 1, 1, 120)], items);
        // The upload comes after the recovery and needs real time to arrive, so the server is
        // asked again until it holds the sum.
        WaitReal(host, () => Json.Int(Json.ParseObject(Copy(server, device))!["masonry"]) == 4371, "the joined progress was not uploaded");
    }

    /// <summary>Fails every request to the account server, as a computer without a connection does, and
    /// keeps what was tried.</summary>
    sealed class FailingPoster(RecordingPoster tried) : IFormPoster
    {
        public Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            // The recorder's answer is dropped. It notes the post before it returns, so the
            // attempt is on its list by the time the failure is handed back.
            tried.Post(path, fields);
            return Task.FromResult(FormReply.Failure());
        }
    }

    /// <summary>
    /// The damage comes after the start, too late for the notice at home, so the upload itself has
    /// to refuse the value and log that it was held back.
    /// </summary>
    [Fact]
    public void A_save_damaged_while_the_game_runs_is_not_uploaded()
    {
        var store = Player();
        var poster = new RecordingPoster();
        var host = Home(store, poster);
        store.SetString("PayEquip", "{\"1\":\"{\\\"id\\\":3");
        host.Seconds(3);
        Assert.Equal(0, poster.Saves);
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("held back"));

        store.SetString("PayEquip", "{}");
        // A new start on the same store and poster, now with a sound value. The count covers both
        // starts, so 1 also shows that the first sent nothing later on.
        Home(store, poster).Seconds(3);
        Assert.Equal(1, poster.Saves);
    }

    /// <summary>Runs frames until the condition holds, allowing real time for the server to answer.</summary>
    static void WaitReal(HeadlessHost host, Func<bool> done, string what)
    {
        // The server answers in real time while the game's clock moves by frames, so each round
        // runs one frame and sleeps a millisecond. The condition is tested first, so nothing runs
        // if it already holds; after 60 seconds the test fails with the given message.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), what);
            host.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Logs in with name and password from a separate device, so the answer does not depend on
    /// whether the server accepts the key under test.
    /// </summary>
    static int CloudDiamonds(LocalServer server) =>
        Json.Int(Json.ParseObject(server.Post(server.Device(), "/api/Approve/load", ("username", "旅人"), ("password", "secret-1")).Body)!["masonry"]);

    /// <summary>
    /// An account is made with one key, the key file is then spoiled, and the next start gets a new
    /// key that the server does not know. Logging in must link the new key and send the local
    /// progress up, not bring the older cloud copy down over it.
    /// </summary>
    [Theory]
    [InlineData("deleted")]
    [InlineData("short")]
    [InlineData("garbage")]
    [InlineData("not random")]
    public void A_lost_or_damaged_device_key_is_mended_by_logging_in_again(string damage)
    {
        using var server = new LocalServer();
        var dir = Repo.TempDir();
        var first = DeviceKey.LoadOrCreate(dir);
        var store = new MemoryStore();
        var host = Home(store, server.Device(first));
        host.TapText("创建");
        host.Tap("UserLogin/UserName");
        host.Runtime.TypeText("旅人");
        host.Tap("UserLogin/Password");
        host.Runtime.TypeText("secret-1");
        host.Tap("UserLogin/GOuser");
        WaitReal(host, () => store.GetString("userPhone") == "旅人", "the account was not created");
        // Set after the account was created, so the cloud copy still holds 0. The two numbers tell
        // later which side won.
        store.SetInt("masonry", 321);

        var file = Path.Combine(dir, DeviceKey.FileName);
        switch (damage)
        {
            case "deleted": File.Delete(file); break;
            case "short": File.WriteAllText(file, first[..20]); break;
            // Three raw bytes and 61 letters make 64 bytes, and 0xFF does not occur in valid
            // UTF-8, so the file cannot be read as plain text.
            case "garbage": File.WriteAllBytes(file, [0xFF, 0x00, 0x41, .. System.Text.Encoding.ASCII.GetBytes(new string('z', 61))]); break;
            case "not random": File.WriteAllText(file, new string('0', 64)); break;
        }
        var log = new List<string>();
        var second = DeviceKey.LoadOrCreate(dir, log.Add);
        Assert.NotEqual(first, second);
        Assert.True(DeviceKey.IsKey(second));
        // The new key has replaced the file's content, so a later start finds the same key again.
        Assert.Equal(second, File.ReadAllText(file));
        // a missing key is what a first start has too: nothing to say until the server does not know the new one
        if (damage == "deleted") Assert.Empty(log);
        else Assert.Contains("log in again", Assert.Single(log));

        // the automatic save is refused for the new key, and the log-in panel is offered
        host = Home(store, server.Device(second));
        // Just past the delay of the automatic save; the wait after it leaves real time for the
        // server's refusal.
        host.Seconds(2.2);
        WaitReal(host, () => host.Node("UserLogin").ActiveSelf, "the log-in panel was not offered");
        Assert.Equal(CloudSync.RelinkHeading, host.Node("UserLogin/Title").Label!.Text);
        Assert.Equal("登录", host.Node("UserLogin/GOuser").FirstLabel()!.Text);
        Assert.Equal("旅人", host.Node("UserLogin/UserName").Input!.Text);
        // Still the 0 from the creation of the account: the refused save changed nothing on the
        // server.
        Assert.Equal(0, CloudDiamonds(server));

        host.Tap("UserLogin/Password");
        host.Runtime.TypeText("secret-1");
        host.Tap("UserLogin/GOuser");
        // Only the upload of the local save can bring 321 here, as the cloud copy held 0 until the
        // log-in.
        WaitReal(host, () => CloudDiamonds(server) == 321, "the progress did not reach the cloud copy");
        Assert.Equal(321, store.GetInt("masonry"));
        Assert.False(host.Node("UserLogin").ActiveSelf);
        Assert.True(host.Node("TitleButton").ActiveSelf);

        // from now on the automatic save works without asking
        store.SetInt("masonry", 654);
        host = Home(store, server.Device(second));
        host.Seconds(2.2);
        WaitReal(host, () => CloudDiamonds(server) == 654, "the next automatic save did not arrive");
        Assert.False(host.Node("UserLogin").ActiveSelf);
    }

    /// <summary>
    /// The name typed differs from the stored one only in its capitals. If the game took it for
    /// another account, the log-in would bring that account's copy down over the local 321.
    /// </summary>
    [Fact]
    public void Mending_the_device_key_with_a_look_alike_of_the_account_name_keeps_the_local_progress()
    {
        using var server = new LocalServer();
        var store = new MemoryStore();
        var host = Home(store, server.Device());
        host.TapText("创建");
        host.Tap("UserLogin/UserName");
        host.Runtime.TypeText("Traveller");
        host.Tap("UserLogin/Password");
        host.Runtime.TypeText("secret-1");
        host.Tap("UserLogin/GOuser");
        WaitReal(host, () => store.GetString("userPhone") == "Traveller", "the account was not created");
        store.SetInt("masonry", 321);

        // a new device key: the log-in panel is offered, and the player types the name in capitals
        host = Home(store, server.Device());
        host.Seconds(2.2);
        WaitReal(host, () => host.Node("UserLogin").ActiveSelf, "the log-in panel was not offered");
        // Set on the input directly, so it replaces the name already filled in.
        host.Node("UserLogin/UserName").Input!.Text = "TRAVELLER";
        host.Tap("UserLogin/Password");
        host.Runtime.TypeText("secret-1");
        host.Tap("UserLogin/GOuser");
        WaitReal(host, () => !host.Node("UserLogin").ActiveSelf, "the log-in did not finish");
        // The panel closes before the upload has to be finished, so the cloud copy is read only
        // once CloudSync is idle.
        WaitReal(host, () => !OnScreen.Get<CloudSync>()!.Busy, "the upload did not finish");
        var cloud = server.Post(server.Device(), "/api/Approve/load", ("username", "traveller"), ("password", "secret-1")).Body;
        Assert.Equal(321, Json.Int(Json.ParseObject(cloud)!["masonry"]));
        Assert.Equal(321, store.GetInt("masonry"));
    }

    /// <summary>
    /// The first refused save opens the panel and the player closes it. The second visit home is
    /// refused as well, but must not open it again.
    /// </summary>
    [Fact]
    public void Closing_the_offered_log_in_panel_keeps_the_local_progress_and_it_is_not_offered_again_that_session()
    {
        var store = Player();
        var poster = new RefusingPoster();
        var host = Home(store, poster);
        host.Seconds(3);
        Assert.True(host.Node("UserLogin").ActiveSelf);
        host.Tap("UserLogin/Back");
        Assert.False(host.Node("UserLogin").ActiveSelf);
        Assert.True(host.Node("TitleButton").ActiveSelf);
        Assert.False(host.Node("Scenes").ActiveSelf);
        Assert.Equal(300, store.GetInt("masonry"));

        host.Runtime.LoadScreen("Home");
        host.Seconds(3);
        // One post for each visit home: the save was tried and refused again, so the panel stayed
        // closed by choice and not for want of a refusal.
        Assert.Equal(2, poster.Count);
        Assert.False(host.Node("UserLogin").ActiveSelf);
    }

    sealed class RefusingPoster : IFormPoster
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Count;
        public Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            Interlocked.Increment(ref Count);
            return Task.FromResult(FormReply.Failure(403));
        }
    }
}
