using Tower.Engine.Storage;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Desktop;

/// <summary>The real game program: scripted play, its errors, and the store surviving a kill.</summary>
public class ProgramTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    static string Script(string dir, string text)
    {
        var f = Path.Combine(dir, "play.txt");
        File.WriteAllText(f, text);
        return f;
    }

    [Fact]
    public void A_headless_script_taps_by_text_and_reads_and_writes_the_store()
    {
        var dir = Repo.TempDir();
        using var game = new GameProcess("--headless", "--seed", "3", "--screen", "Home", "--data-dir", dir, "--script", Script(dir, """
            # a new player: the account dialog, then the account form
            tap-text 创建
            frames 2
            tap UserLogin/UserName
            type 塔主
            store username
            set greeting 你好
            store greeting
            set default 3
            store default
            wait 2.5
            quit
            """));
        Assert.Equal(0, game.WaitForExit(Limit));
        Assert.Contains("screen: Home", game.Output);
        Assert.Contains("greeting = 你好", game.Output);
        Assert.Contains("username = (absent)", game.Output);
        Assert.Contains("default = 3", game.Output);
    }

    [Theory]
    [InlineData("tap Nowhere/AtAll", 1, "no node \"Nowhere/AtAll\"")]
    [InlineData("frames 1\ntap-text 不存在的按钮", 2, "no shown control reads \"不存在的按钮\"")]
    [InlineData("wait soon", 1, "wait needs a number")]
    [InlineData("click 9999 10", 1, "outside the 720 x 1280 canvas")]
    [InlineData("type hello", 1, "no input field has the focus")]
    [InlineData("dance", 1, "unknown command \"dance\"")]
    [InlineData("tap Scenes", 1, "not shown")]
    public void A_step_that_cannot_be_done_stops_the_script_naming_its_line(string text, int line, string message)
    {
        var dir = Repo.TempDir();
        using var game = new GameProcess("--headless", "--screen", text.StartsWith("tap Scenes") ? "Att" : "Home", "--data-dir", dir, "--script", Script(dir, text + "\nquit\n"));
        Assert.Equal(1, game.WaitForExit(Limit));
        Assert.Contains($"script line {line}: ", game.Errors);
        Assert.Contains(message, game.Errors);
    }

    [Fact]
    public void A_value_written_just_before_the_process_is_killed_is_kept()
    {
        var dir = Repo.TempDir();
        using (var game = new GameProcess("--headless", "--data-dir", dir, "--script", Script(dir, """
            set gold 12345
            store gold
            wait 100000000
            """)))
        {
            Assert.True(game.WaitForOutput("gold = 12345", Limit), game.Errors);
            game.Kill();
        }
        using var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName));
        Assert.Equal(12345, store.GetInt("gold"));
    }

    [Fact]
    public void Maintenance_runs_on_the_local_save_only_and_exits()
    {
        var dir = Repo.TempDir();
        using (var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName)))
        {
            store.SetString("username", "AB12CD34");
            store.SetInt("masonry", 500);
            store.SetString("publicSkill", "{\"1\":3}");
        }
        using (var open = new GameProcess("--data-dir", dir, "--maintenance", "open-stages"))
            Assert.Equal(0, open.WaitForExit(Limit));
        using (var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName)))
        {
            Assert.Equal(30, store.GetInt("max_level_id"));
            Assert.Equal("{}", store.GetString("publicSkill"));
            Assert.Equal(500, store.GetInt("masonry"));
        }
        using (var reset = new GameProcess("--data-dir", dir, "--maintenance", "reset-device"))
        {
            Assert.Equal(0, reset.WaitForExit(Limit));
            Assert.Contains("\"level_num\"", reset.Output);
        }
        using (var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName)))
        {
            Assert.Equal(["plot"], store.Keys);
            Assert.Equal(0, store.GetInt("plot"));
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_writes_nothing()
    {
        var dir = Repo.TempDir();
        using var first = new GameProcess("--headless", "--screen", "Home", "--data-dir", dir, "--script", Script(dir, """
            set gold 1
            store gold
            wait 100000000
            """));
        Assert.True(first.WaitForOutput("gold = 1", Limit), first.Errors);
        // the built-in account server opens its database just after the start
        Assert.True(WaitFor(() => File.Exists(Path.Combine(dir, "accounts.db-shm")), Limit));
        Thread.Sleep(500);
        var before = Directory.GetFiles(dir).Where(f => !f.EndsWith(".txt") && !f.EndsWith(".lock")).ToDictionary(f => f, File.ReadAllBytes);

        var second = Script(dir, "set gold 2\nquit\n");
        foreach (var headless in new[] { true, false })
        {
            string[] args = headless ? ["--headless", "--data-dir", dir, "--script", second] : ["--data-dir", dir, "--script", second];
            using var copy = new GameProcess(args);
            int code;
            if (headless) code = copy.WaitForExit(Limit);
            else
            {
                // with a window the message stays until the window is closed; its words are on the error stream at once
                Assert.True(WaitFor(() => copy.Errors.Contains("游戏已在运行"), Limit), copy.Errors);
                copy.Kill();
                code = 2;
            }
            Assert.Equal(2, code);
            Assert.Contains("游戏已在运行", copy.Errors);
            Assert.DoesNotContain("screen:", copy.Output);
        }

        var after = Directory.GetFiles(dir).Where(f => !f.EndsWith(".txt") && !f.EndsWith(".lock")).ToDictionary(f => f, File.ReadAllBytes);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), file + " was written");
        first.Kill();
        using var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName));
        Assert.Equal(1, store.GetInt("gold"));

        // once the first copy has ended (even killed), the game starts again
        using var again = new GameProcess("--headless", "--data-dir", dir, "--script", second);
        Assert.Equal(0, again.WaitForExit(Limit));
    }

    static bool WaitFor(Func<bool> done, TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done()) { if (sw.Elapsed > timeout) return false; Thread.Sleep(20); }
        return true;
    }

    [Fact]
    public void The_save_the_key_and_the_accounts_are_readable_by_the_player_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Repo.TempDir(), "tower");
        using (var game = new GameProcess("--headless", "--screen", "Home", "--data-dir", dir, "--script", Script(Repo.TempDir(), """
            set gold 5
            wait 3
            quit
            """)))
            Assert.Equal(0, game.WaitForExit(Limit));

        const UnixFileMode mine = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(mine | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        foreach (var name in new[] { "save.db", "device.key", "accounts.db" })
            Assert.Equal(mine, File.GetUnixFileMode(Path.Combine(dir, name)));
        foreach (var journal in Directory.GetFiles(dir, "*.db-*"))
            Assert.Equal(mine, File.GetUnixFileMode(journal));
    }
}
