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
            # Tab to the password (typing needs a focused field), Esc back to the dialog
            key tab
            type secret-1
            key esc
            frames 1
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
    [InlineData("key f1", 1, "key is enter, tab, shift+tab, esc, space, a letter or a digit")]
    [InlineData("key space", 1, "space: nothing on screen")]
    [InlineData("wheel 10 10", 1, "wheel needs X Y")]
    [InlineData("frames 2\nkey esc", 2, "esc: nothing on screen \"Home\" can be closed")]
    [InlineData("frames 1\ncrash-at-write soon", 2, "crash-at-write needs the number of a write, from 1")]
    [InlineData("crash-at-write 0", 1, "crash-at-write needs the number of a write, from 1")]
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

    /// <summary>
    /// The settlement of a run cut short writes "ispay" and then "masonry" in one tap. The process is
    /// killed after the first write, after the second, or once the frame is over; whatever the moment,
    /// the next start-up settles the run exactly once: never double and never lost diamonds.
    /// </summary>
    [Theory]
    [InlineData("crash-after ispay\ntap-text 开始游戏", 100, 1)]
    [InlineData("crash-after masonry\ntap-text 开始游戏", 100, 1)]
    [InlineData("tap-text 开始游戏\ncrash", 150, 2)]
    public void A_kill_around_a_settlement_keeps_the_frame_whole(string kill, int masonryKept, int ispayKept)
    {
        var dir = Repo.TempDir();
        using (var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName)))
        {
            store.SetString("username", "AB12CD34");
            store.SetString("userPhone", "tester");
            store.SetInt("max_level_id", 1);
            store.SetInt("masonry", 100);
            store.SetInt("user_masonry", 50);
            store.SetInt("ispay", 1);
        }
        using (var game = new GameProcess("--headless", "--screen", "Home", "--data-dir", dir, "--script", Script(dir, "wait 1\n" + kill + "\nwait 100000000\n")))
            Assert.NotEqual(0, game.WaitForExit(Limit));
        using (var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName)))
            Assert.Equal((masonryKept, ispayKept), ((int)store.GetInt("masonry"), (int)store.GetInt("ispay")));

        using (var again = new GameProcess("--headless", "--screen", "Home", "--data-dir", dir, "--script", Script(dir, """
            wait 1
            tap-text 开始游戏
            frames 2
            store masonry
            store ispay
            quit
            """)))
        {
            Assert.Equal(0, again.WaitForExit(Limit));
            Assert.Contains("masonry = 150", again.Output);
            Assert.Contains("ispay = 2", again.Output);
        }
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
            // a summary for whoever ran it, not the stored values
            var said = Lines(reset.Output);
            Assert.Single(said);
            Assert.Contains("save was deleted", said[0]);
            Assert.DoesNotContain("{", said[0]);
        }
        using (var store = new SqliteStore(Path.Combine(dir, SqliteStore.FileName)))
        {
            Assert.Equal(["plot"], store.Keys);
            Assert.Equal(0, store.GetInt("plot"));
        }
    }

    /// <summary>A maintenance action on a save that refuses its last write changes nothing and says
    /// so: its writes are one commit, and a failed commit is no success.</summary>
    [Theory]
    [InlineData("open-stages", "CREATE TRIGGER refuse BEFORE UPDATE ON store WHEN NEW.key = 'Achievement' BEGIN SELECT RAISE(FAIL, 'disk is full'); END;")]
    [InlineData("reset-device", "CREATE TRIGGER refuse BEFORE INSERT ON store WHEN NEW.key = 'plot' BEGIN SELECT RAISE(FAIL, 'disk is full'); END;")]
    public void Maintenance_on_a_save_that_cannot_be_written_changes_nothing_and_says_so(string action, string refusal)
    {
        var dir = Repo.TempDir();
        var file = Path.Combine(dir, SqliteStore.FileName);
        using (var store = new SqliteStore(file))
        {
            store.SetString("username", "AB12CD34");
            store.SetInt("masonry", 500);
            store.SetInt("max_level_id", 4);
            store.SetString("publicSkill", "{\"1\":3}");
            store.SetString("Achievement", "{}");
        }
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = refusal;
            command.ExecuteNonQuery();
        }
        using (var game = new GameProcess("--data-dir", dir, "--maintenance", action))
        {
            Assert.Equal(2, game.WaitForExit(Limit));
            var said = Lines(game.Errors);
            Assert.Single(said);
            Assert.StartsWith($"存档无法写入 (the save cannot be written): {file}: ", said[0]);
            Assert.DoesNotContain("every stage is open", game.Output);
            Assert.DoesNotContain("was deleted", game.Output);
        }
        using (var store = new SqliteStore(file))
            Assert.Equal((500, 4, "{\"1\":3}", "AB12CD34"),
                (store.GetInt("masonry"), store.GetInt("max_level_id"), store.GetString("publicSkill"), store.GetString("username")));
    }

    static List<string> Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();

    /// <summary>A data folder whose save is not a database at all.</summary>
    static string BrokenSaveFolder(string under)
    {
        var dir = Path.Combine(under, "broken");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SqliteStore.FileName), "this is no database");
        return dir;
    }

    // {file} is a plain file, {dir} an empty folder, {broken} a folder whose save is not a database
    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\" (--help lists the options)")]
    [InlineData("--seed", "--seed needs a value (--help lists the options)")]
    [InlineData("--headless --data-dir", "--data-dir needs a value (--help lists the options)")]
    [InlineData("--seed seven", "--seed needs a whole number, not \"seven\" (--help lists the options)")]
    [InlineData("--maintenance explode", "--maintenance is open-stages or reset-device, not \"explode\" (--help lists the options)")]
    [InlineData("--headless --data-dir {file}", "数据文件夹无法使用 (the data folder cannot be used): {file}: it is a file, not a folder")]
    [InlineData("--headless --data-dir {file}/save", "数据文件夹无法使用 (the data folder cannot be used): {file}/save: {file} is a file, not a folder")]
    [InlineData("--headless --data-dir {dir} --screen Nowhere", "no screen \"Nowhere\"")]
    [InlineData("--headless --data-dir {dir} --server http://example.com", "the account server address \"http://example.com\" must use https:// (plain http:// is only for this computer) (--help lists the options)")]
    [InlineData("--headless --data-dir {dir} --script {dir}/none.txt", "no script file \"{dir}/none.txt\"")]
    [InlineData("--headless --data-dir {dir} --script {dir}", "the script \"{dir}\" is a folder, not a file")]
    [InlineData("--headless --data-dir {broken}", "存档无法打开 (the save cannot be opened): {broken}/save.db: SQLite Error 26")]
    [InlineData("--data-dir {broken} --maintenance reset-device", "存档无法打开 (the save cannot be opened): {broken}/save.db: SQLite Error 26")]
    public void A_bad_option_or_folder_is_one_line_and_exit_code_2(string commandLine, string firstLine)
    {
        var temp = Repo.TempDir();
        var file = Path.Combine(temp, "a-file");
        File.WriteAllText(file, "not a folder");
        var dir = Path.Combine(temp, "data");
        Directory.CreateDirectory(dir);
        var broken = BrokenSaveFolder(temp);
        string Fill(string s) => s.Replace("{file}", file).Replace("{dir}", dir).Replace("{broken}", broken);

        using var game = new GameProcess(Fill(commandLine).Split(' '));
        Assert.Equal(2, game.WaitForExit(Limit));
        var errors = Lines(game.Errors);
        Assert.True(errors.Count == 1, $"expected one line, got:\n{game.Errors}");
        Assert.StartsWith(Fill(firstLine), errors[0]);
        Assert.DoesNotContain("   at ", game.Output + game.Errors);
        // the save that cannot be opened is left exactly as it was
        Assert.Equal("this is no database", File.ReadAllText(Path.Combine(broken, SqliteStore.FileName)));
    }

    /// <summary>The save and what sits beside it, looked at without following links: kind, mode, bytes
    /// (a link's own target, and its target's).</summary>
    static SortedDictionary<string, string> SaveState(string dir, string elsewhere)
    {
        var state = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var entries = Directory.EnumerateFileSystemEntries(dir, SqliteStore.FileName + "*").Concat(Directory.EnumerateFileSystemEntries(elsewhere));
        foreach (var entry in entries)
        {
            var info = new FileInfo(entry);
            string Of(string p) => Directory.Exists(p) ? "folder " + File.GetUnixFileMode(p)
                : $"{File.GetUnixFileMode(p)} {(new FileInfo(p).Length > 0 ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p))) : "empty")}";
            state[entry] = info.LinkTarget is { } target ? "link to " + target : Of(entry);
        }
        return state;
    }

    [Theory]
    [InlineData("store table of other columns", "--headless", "its \"store\" table has the columns (key, value)")]
    [InlineData("another program's database", "--headless", "it is a SQLite database without the game's \"store\" table")]
    [InlineData("empty file", "--headless", "it is empty")]
    [InlineData("link to a file", "--headless", "it is a symbolic link, not a regular file")]
    [InlineData("link to a pipe", "--headless", "it is a symbolic link, not a regular file")]
    [InlineData("pipe", "--headless", "it is a pipe (FIFO), not a regular file")]
    [InlineData("folder", "--headless", "it is a folder, not a regular file")]
    [InlineData("journal a link to a file", "--headless", "save.db-wal beside it is a symbolic link, not a regular file")]
    [InlineData("link to a file", "--maintenance reset-device", "it is a symbolic link, not a regular file")]
    [InlineData("store table of other columns", "--maintenance open-stages", "its \"store\" table has the columns (key, value)")]
    public void A_save_the_game_refuses_is_left_byte_for_byte_and_said_in_one_line_with_exit_code_2(string what, string how, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Repo.TempDir();
        var elsewhere = Repo.TempDir();
        var file = Path.Combine(dir, SqliteStore.FileName);
        var target = Path.Combine(elsewhere, "theirs.db");
        using (var good = new SqliteStore(target, TimeSpan.Zero)) good.SetInt("masonry", 4321);
        const UnixFileMode loose = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(target, loose);
        void Sql(string sql)
        {
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        void Fifo(string path)
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
            mkfifo.WaitForExit();
        }
        switch (what)
        {
            case "store table of other columns": Sql("CREATE TABLE store (key TEXT PRIMARY KEY, value TEXT); INSERT INTO store VALUES ('masonry', '4321');"); break;
            case "another program's database": Sql("CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('mine');"); break;
            case "empty file": File.WriteAllBytes(file, []); break;
            case "link to a file": File.CreateSymbolicLink(file, target); break;
            case "link to a pipe":
                Fifo(Path.Combine(elsewhere, "pipe"));
                File.CreateSymbolicLink(file, Path.Combine(elsewhere, "pipe"));
                break;
            case "pipe": Fifo(file); break;
            case "folder": Directory.CreateDirectory(file); break;
            case "journal a link to a file":
                using (var good = new SqliteStore(file, TimeSpan.Zero)) good.SetInt("masonry", 4321);
                File.CreateSymbolicLink(file + "-wal", target);
                break;
        }
        if (File.Exists(file) && new FileInfo(file).LinkTarget == null) File.SetUnixFileMode(file, loose);
        var before = SaveState(dir, elsewhere);

        using var game = new GameProcess(["--data-dir", dir, .. how.Split(' ')]);
        Assert.Equal(2, game.WaitForExit(Limit));
        var errors = Lines(game.Errors);
        Assert.True(errors.Count == 1, $"expected one line, got:\n{game.Errors}");
        Assert.StartsWith($"存档无法打开 (the save cannot be opened): {file}: {reason}", errors[0]);
        Assert.Equal(before, SaveState(dir, elsewhere));
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_in_one_line()
    {
        if (!OperatingSystem.IsLinux()) return; // the display is looked for on Linux only
        foreach (var display in new string?[] { null, ":87" })
        {
            using var game = new GameProcess(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
                "--data-dir", Repo.TempDir(), "--screen", "Home");
            Assert.Equal(2, game.WaitForExit(Limit));
            var errors = Lines(game.Errors);
            Assert.True(errors.Count == 1, $"DISPLAY={display}: expected one line, got:\n{game.Errors}");
            Assert.StartsWith("the game window cannot open: ", errors[0]);
        }
    }

    [Theory]
    [InlineData(26, "文件不是存档，或已经损坏")]
    [InlineData(11, "文件已经损坏")]
    [InlineData(14, "没有读写这个文件的权限")]
    [InlineData(5, "文件正被另一个程序使用")]
    [InlineData(13, "磁盘已满")]
    public void The_unreadable_save_is_explained_in_chinese_with_its_file(int sqliteError, string reason)
    {
        var message = Tower.Desktop.Window.SaveErrorWindow.Message("/home/玩家/.local/share/tower/save.db",
            new Microsoft.Data.Sqlite.SqliteException("SQLite Error", sqliteError));
        Assert.Contains("文件：/home/玩家/.local/share/tower/save.db", message);
        Assert.Contains("原因：" + reason, message);
    }

    [Theory]
    [InlineData(true, "它不是普通文件")]
    [InlineData(false, "文件不是这个游戏的存档")]
    public void A_refused_save_is_explained_in_chinese(bool notAFile, string reason)
    {
        var message = Tower.Desktop.Window.SaveErrorWindow.Message("/home/玩家/.local/share/tower/save.db", new StoreFileException("refused", notAFile));
        Assert.Contains("原因：" + reason, message);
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
        // the first copy has settled: nothing changed for three seconds, past its store's last checkpoint
        // (at most two checkpoint intervals after its last commit), however busy the machine is
        Dictionary<string, byte[]> Files() => Directory.GetFiles(dir).Where(f => !f.EndsWith(".txt") && !f.EndsWith(".lock")).ToDictionary(f => f, File.ReadAllBytes);
        static bool Same(Dictionary<string, byte[]> a, Dictionary<string, byte[]> b) =>
            a.Keys.Order().SequenceEqual(b.Keys.Order()) && a.All(p => p.Value.AsSpan().SequenceEqual(b[p.Key]));
        var before = Files();
        var quiet = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(WaitFor(() =>
        {
            Thread.Sleep(250);
            var now = Files();
            if (!Same(before, now)) quiet.Restart();
            before = now;
            return quiet.Elapsed > TimeSpan.FromSeconds(3);
        }, Limit), "the first copy never stopped writing");

        var second = Script(dir, "set gold 2\nquit\n");
        foreach (var headless in new[] { true, false })
        {
            string[] args = headless ? ["--headless", "--data-dir", dir, "--script", second] : ["--data-dir", dir, "--script", second];
            // with a window the message stays in it until it is closed (here the script quits it)
            using var copy = new GameProcess(args);
            Assert.Equal(2, copy.WaitForExit(Limit));
            Assert.StartsWith("游戏已在运行", copy.Errors);
            Assert.DoesNotContain("screen: Protocol", copy.Output);
            Assert.Equal(headless ? "" : "screen: SaveError", copy.Output.Trim());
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
