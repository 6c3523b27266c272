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
    [InlineData("key space", 1, "key is enter, tab, shift+tab or esc")]
    [InlineData("wheel 10 10", 1, "wheel needs X Y")]
    [InlineData("frames 2\nkey esc", 2, "esc: nothing on screen \"Home\" can be closed")]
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
}
