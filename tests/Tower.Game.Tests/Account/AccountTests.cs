using Tower.Engine.Data;
using Tower.Engine.Hosting;
using Tower.Engine.Net;
using Tower.Engine.Storage;
using Tower.Game.Account;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Account;

public class AccountTests
{
    /// <summary>A poster that answers every request with the same canned reply.</summary>
    sealed class CannedPoster(FormReply reply) : IFormPoster
    {
        public List<string> Paths { get; } = new();
        public Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            Paths.Add(path);
            return Task.FromResult(reply);
        }
    }

    /// <summary>A cloud snapshot as the game sends it.</summary>
    const string Snapshot = """{"masonry":0,"plot":0,"public_skill_num":0,"publicSkill":"{}","Achievement":"{}","max_level_id":1,"PayEquip":"{}","zbEquip":"{}","signIn":"","mercenary":"{}","inherit":"{}"}""";

    static HeadlessHost Home(IStore store, IFormPoster poster)
    {
        var host = GameHost.Make(store, poster: poster);
        host.Start("Home");
        host.Frames(2);
        return host;
    }

    static string Toast(HeadlessHost host) => host.Node("Prompt").FirstLabel()!.Text;

    static void Submit(HeadlessHost host, string button, string name, string password)
    {
        host.TapText(button);
        host.Tap("UserLogin/UserName");
        host.Runtime.TypeText(name);
        host.Tap("UserLogin/Password");
        host.Runtime.TypeText(password);
        host.Tap("UserLogin/GOuser");
        WaitReal(host, () => !OnScreen.Get<CloudSync>()!.Busy);
        host.Frames(2);
    }

    /// <summary>Runs frames until the condition holds, allowing real time for the server to answer.</summary>
    static void WaitReal(HeadlessHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no answer from the account server");
            host.Frames(1);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Creating_an_account_makes_a_fresh_identity_and_uploads_it()
    {
        using var server = new LocalServer();
        var store = new MemoryStore();
        var host = Home(store, server.Device());
        Submit(host, "创建", "旅行者", "secret-1");
        Assert.Equal("账号创建成功", Toast(host));
        Assert.Equal("旅行者", store.GetString("userPhone"));
        Assert.Matches("^[0-9A-Z]{8}$", store.GetString("username"));
        Assert.Equal(1, store.GetInt("max_level_id"));
        Assert.Equal("{}", store.GetString("inherit"));
        Assert.True(host.Node("TitleButton").ActiveSelf);
        Assert.False(host.Node("UserLogin").ActiveSelf);
        // the snapshot reached the account
        var reply = server.Post(server.Device(), "/api/Approve/load", ("username", "旅行者"), ("password", "secret-1"));
        Assert.False(reply.Failed);
        Assert.Equal(1, Json.Int(Json.ParseObject(reply.Body)!["max_level_id"]));
        Assert.DoesNotContain(host.Runtime.LogLines, l => l.Contains("secret-1"));
    }

    [Fact]
    public void A_taken_name_and_a_wrong_password_are_told_apart_and_change_nothing()
    {
        using var server = new LocalServer();
        var first = new MemoryStore();
        Submit(Home(first, server.Device()), "创建", "勇者", "pw-right");

        var second = new MemoryStore();
        var host = Home(second, server.Device());
        Submit(host, "创建", "勇者", "other-pw");
        Assert.Equal("该账号已存在", Toast(host));
        Assert.Equal("", second.GetString("userPhone"));

        var third = new MemoryStore();
        third.SetInt("masonry", 77);
        var h3 = Home(third, server.Device());
        Submit(h3, "登录", "勇者", "pw-wrong");
        Assert.Equal("登录失败，账号或密码错误", Toast(h3));
        Assert.Equal(77, third.GetInt("masonry"));
        Assert.Equal("", third.GetString("username"));
    }

    [Fact]
    public void A_log_in_replaces_the_local_progress_and_a_missing_inherit_reads_empty()
    {
        using var server = new LocalServer();
        var device = server.Device();
        string snapshot = """{"masonry":1234,"plot":3,"public_skill_num":2,"publicSkill":"{\"1\":2}","Achievement":"{}","max_level_id":4,"PayEquip":"{}","zbEquip":"{}","signIn":"","mercenary":"{}"}""";
        Assert.Equal("1", server.Post(device, "/api/Approve/phonesave", ("username", "AAAA0000"), ("usersave", snapshot), ("userphone", "老玩家"), ("password", "secret")).Body);

        var store = new MemoryStore();
        store.SetInt("masonry", 5);
        store.SetInt("level_num", 42);   // not in the snapshot: left alone
        var host = Home(store, server.Device());
        Submit(host, "登录", "老玩家", "secret");
        Assert.Equal("登录成功", Toast(host));
        Assert.Equal(1234, store.GetInt("masonry"));
        Assert.Equal(4, store.GetInt("max_level_id"));
        Assert.Equal(3, store.GetInt("plot"));
        Assert.Equal("{\"1\":2}", store.GetString("publicSkill"));
        Assert.Equal("{}", store.GetString("inherit"));
        Assert.Equal("老玩家", store.GetString("username"));
        Assert.Equal("老玩家", store.GetString("userPhone"));
        Assert.Equal(42, store.GetInt("level_num"));
        Assert.True(host.Node("TitleButton").ActiveSelf);
        Assert.Contains(host.Runtime.LogLines, l => l.StartsWith("log-in: answered, ") && !l.Contains("1234"));
    }

    [Fact]
    public void The_home_screen_saves_the_progress_two_seconds_after_it_opens_from_the_linked_device_only()
    {
        using var server = new LocalServer();
        var device = server.Device();
        var store = new MemoryStore();
        Submit(Home(store, device), "创建", "存档者", "secret");
        store.SetInt("masonry", 999);

        var host = Home(store, device);
        host.Seconds(1.5);
        Assert.Equal(0, Json.Int(Json.ParseObject(server.Post(server.Device(), "/api/Approve/load", ("username", "存档者"), ("password", "secret")).Body)!["masonry"]));
        host.Seconds(1);
        WaitReal(host, () => Json.Int(Json.ParseObject(server.Post(server.Device(), "/api/Approve/load", ("username", "存档者"), ("password", "secret")).Body)!["masonry"]) == 999);

        // another computer that never logged in cannot overwrite the account
        var stranger = new MemoryStore();
        stranger.SetString("username", "ZZZZ9999");
        stranger.SetString("userPhone", "存档者");
        stranger.SetInt("masonry", 1);
        var h2 = Home(stranger, server.Device());
        h2.Seconds(3);
        Thread.Sleep(300);
        h2.Frames(2);
        var after = server.Post(server.Device(), "/api/Approve/load", ("username", "存档者"), ("password", "secret"));
        Assert.Equal(999, Json.Int(Json.ParseObject(after.Body)!["masonry"]));
    }

    [Theory]
    [InlineData(0, "", "服务器连接失败")]
    [InlineData(400, "", "账号或密码不符合要求")]
    [InlineData(429, "", "尝试次数过多，请稍后再试")]
    [InlineData(500, "", "服务器出错，请稍后再试")]
    [InlineData(200, "<html>error</html>", "服务器出错，请稍后再试")]
    [InlineData(200, """{"masonry":"lots","plot":1}""", "服务器出错，请稍后再试")]
    [InlineData(200, """{"masonry":1,"plot":1,"public_skill_num":0,"publicSkill":"{broken","Achievement":"{}","max_level_id":1,"PayEquip":"{}","zbEquip":"{}","signIn":"","mercenary":"{}"}""", "服务器出错，请稍后再试")]
    public void A_failed_or_unusable_log_in_reply_changes_nothing_and_says_why(int status, string body, string message)
    {
        var poster = new CannedPoster(status == 200 ? new FormReply(false, body, 200) : FormReply.Failure(status));
        var store = new MemoryStore();
        store.SetInt("masonry", 50);
        var host = Home(store, poster);
        var before = store.Keys.ToDictionary(k => k, k => store.GetString(k) + store.GetInt(k) + store.GetFloat(k));
        Submit(host, "登录", "someone", "secret");
        Assert.Equal(message, Toast(host));
        Assert.Equal(before, store.Keys.ToDictionary(k => k, k => store.GetString(k) + store.GetInt(k) + store.GetFloat(k)));
    }

    [Theory]
    [InlineData("登录", "", "pw", "请输入账号")]
    [InlineData("登录", " \u3000 ", "pw", "请输入账号")]
    [InlineData("登录", "旅人", "", "请输入密码")]
    [InlineData("创建", "", "", "请输入账号")]
    [InlineData("创建", "塔主", "", "请输入密码")]
    [InlineData("创建", "塔主😀", "secret", "账号含有无法显示的字符")]
    [InlineData("创建", "塔\u0301主", "secret", "账号含有无法显示的字符")]
    public void The_form_says_what_is_wrong_before_anything_is_sent(string mode, string name, string password, string message)
    {
        var poster = new CannedPoster(FormReply.Failure());
        var store = new MemoryStore();
        var host = Home(store, poster);
        Submit(host, mode, name, password);
        Assert.Equal(message, Toast(host));
        Assert.Empty(poster.Paths);
        Assert.True(host.Node("UserLogin").ActiveSelf);
        Assert.Equal("", store.GetString("username"));
    }

    [Theory]
    [InlineData("创建", "亍")]        // GB2312 level 2
    [InlineData("创建", "Ｔower·塔主★")]
    [InlineData("登录", "旧号😀")]    // a log-in takes the name as it was made
    public void A_name_the_font_draws_is_sent(string mode, string name)
    {
        var poster = new CannedPoster(FormReply.Failure());
        var host = Home(new MemoryStore(), poster);
        Submit(host, mode, name, "secret");
        Assert.Single(poster.Paths);
        Assert.Equal("服务器连接失败", Toast(host));
    }

    [Fact]
    public void The_form_refuses_exactly_what_the_server_refuses()
    {
        using var server = new LocalServer();
        var device = server.Device();
        var cases = new (string name, string password)[]
        {
            ("", "secret"), ("  ", "secret"), ("无密码", ""), (new string('名', 32), "secret"), (new string('长', 33), "secret"),
            ("密码够长", new string('p', 64)), ("密码太长", new string('p', 65)), ("短密码", "12345"), ("六位密码", "123456"),
            ("vic\u200Btim", "secret"), (" ｖｉｃｔｏｒ ", "secret"), (new string('ｖ', 32) + " ", "secret"),
        };
        foreach (var (name, password) in cases)
        {
            var reply = server.Post(device, "/api/Approve/phonesave",
                ("username", "AAAA0000"), ("usersave", Snapshot), ("userphone", name), ("password", password));
            bool serverTakes = !reply.Failed;
            Assert.True(serverTakes == (AccountForm.Check(name, password, creating: true) == null),
                $"name of {name.Length}, password of {password.Length}: the server {(serverTakes ? "takes" : "refuses")} it, the form does not agree");
            if (!serverTakes) Assert.Equal(AccountForm.Refused, AccountForm.Problem(reply));
        }
    }

    [Theory]
    [InlineData("登录", 429, "尝试次数过多，请稍后再试")]
    [InlineData("创建", 429, "尝试次数过多，请稍后再试")]
    [InlineData("创建", 400, "账号或密码不符合要求")]
    [InlineData("登录", 500, "服务器出错，请稍后再试")]
    [InlineData("登录", 0, "服务器连接失败")]
    public void A_refusal_for_now_has_its_own_message_and_changes_nothing(string button, int status, string message)
    {
        var poster = new CannedPoster(FormReply.Failure(status));
        var store = new MemoryStore();
        var host = Home(store, poster);
        Submit(host, button, "someone", "secret");
        Assert.Single(poster.Paths);
        Assert.Equal(message, Toast(host));
        Assert.Equal("", store.GetString("userPhone"));
    }

    [Theory]
    [InlineData("创建", "旅行者", "12345", "密码至少6位")]
    [InlineData("创建", "旅行者", "一二三四五", "密码至少6位")]
    [InlineData("创建", "vic\u200Btim", "secret", "账号含有不能使用的字符")]
    [InlineData("登录", "vic\u200Btim", "secret", "账号含有不能使用的字符")]
    [InlineData("登录", "a\u202Eb", "secret", "账号含有不能使用的字符")]
    public void What_the_server_would_refuse_is_told_at_once_and_nothing_is_sent(string button, string name, string password, string message)
    {
        var poster = new CannedPoster(new FormReply(false, "1", 200));
        var store = new MemoryStore();
        var host = Home(store, poster);
        Submit(host, button, name, password);
        Assert.Equal(message, Toast(host));
        Assert.Empty(poster.Paths);
        Assert.Equal("", store.GetString("username"));
    }

    [Fact]
    public void The_account_name_is_kept_as_the_server_keeps_it()
    {
        using var server = new LocalServer();
        var store = new MemoryStore();
        Submit(Home(store, server.Device()), "创建", " ｖｉｃｔｉｍ ", "secret-1");
        Assert.Equal("victim", store.GetString("userPhone"));

        var other = new MemoryStore();
        var host = Home(other, server.Device());
        Submit(host, "登录", "victim\u3000", "secret-1");
        Assert.Equal("登录成功", Toast(host));
        Assert.Equal(("victim", "victim"), (other.GetString("username"), other.GetString("userPhone")));
    }

    [Fact]
    public void A_server_that_is_down_is_a_connection_failure()
    {
        using var down = new HttpFormPoster(() => Task.FromResult(new Uri("http://127.0.0.1:9/")), DeviceKey.New(), TimeSpan.FromSeconds(2));
        var store = new MemoryStore();
        var host = Home(store, down);
        Submit(host, "创建", "谁", "secret");
        Assert.Equal("服务器连接失败", Toast(host));
        Assert.Equal("", store.GetString("userPhone"));
    }

    [Fact]
    public void The_submit_control_ignores_taps_while_its_request_is_under_way()
    {
        var slow = new TaskCompletionSource<FormReply>();
        var poster = new SlowPoster(slow.Task);
        var host = Home(new MemoryStore(), poster);
        host.TapText("登录");
        host.Tap("UserLogin/UserName");
        host.Runtime.TypeText("someone");
        host.Tap("UserLogin/Password");
        host.Runtime.TypeText("pw");
        host.Tap("UserLogin/GOuser");
        host.Tap("UserLogin/GOuser");
        host.Tap("UserLogin/GOuser");
        Assert.Equal(1, poster.Count);
        slow.SetResult(new FormReply(false, "1", 200));
        host.Frames(2);
        Assert.Equal("登录失败，账号或密码错误", Toast(host));
    }

    sealed class SlowPoster(Task<FormReply> reply) : IFormPoster
    {
        public int Count;
        public Task<FormReply> Post(string path, IReadOnlyList<KeyValuePair<string, string>> fields) { Count++; return reply; }
    }

    [Theory]
    [InlineData("https://accounts.example.com", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://accounts.example.com", false)]
    [InlineData("https://192.168.1.20:5443", true)]   // another computer of the home network...
    [InlineData("http://192.168.1.20:5080", false)]   // ...is not this computer
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not an address", false)]
    public void A_configured_server_must_be_https_unless_it_is_this_computer(string address, bool accepted)
    {
        if (accepted) Assert.NotNull(HttpFormPoster.CheckAddress(address));
        else Assert.Throws<ArgumentException>(() => HttpFormPoster.CheckAddress(address));
    }

    [Fact]
    public void Identities_are_eight_digits_or_capitals_and_inherit_is_always_repaired()
    {
        var store = new MemoryStore();
        store.SetString("username", "KEEPME00");
        var host = Home(store, new CannedPoster(FormReply.Failure()));
        var sync = OnScreen.Get<CloudSync>()!;
        for (int i = 0; i < 50; i++) Assert.Matches("^[0-9A-Z]{8}$", sync.RandomIdentity(8));
        Assert.False(sync.EnsureIdentity());
        Assert.Equal("{}", store.GetString("inherit"));
        Assert.Equal("KEEPME00", store.GetString("username"));
    }
}
