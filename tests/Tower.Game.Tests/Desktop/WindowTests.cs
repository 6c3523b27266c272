using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Desktop;

/// <summary>The real window under a display (Xvfb in CI): a click reaches its control and the
/// screenshots show the screens.</summary>
public class WindowTests
{
    [Fact]
    public void A_click_on_the_account_dialog_reaches_its_button_and_screenshots_show_the_change()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window test needs a display: run the tests under xvfb-run, as the README says");
        var dir = Repo.TempDir();
        var script = Path.Combine(dir, "click.txt");
        File.WriteAllText(script, """
            frames 3
            screenshot home.png
            click 415 778
            frames 3
            screenshot battle.png
            tap UserLogin/GOuser
            quit
            """);
        // a new player sees the account dialog; its right button ("创建") opens the account form,
        // and the script's tap on the form's button can only succeed once the form is shown
        using var game = new GameProcess("--seed", "1", "--screen", "Home", "--data-dir", dir, "--script", script);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Contains("screen: Home", game.Output);

        var home = Png.Read(Path.Combine(dir, "home.png"));
        var battle = Png.Read(Path.Combine(dir, "battle.png"));
        Assert.Equal((720, 1280), (home.Width, home.Height));
        Assert.Equal((720, 1280), (battle.Width, battle.Height));
        Assert.True(home.DistinctColours() > 50, "the home screenshot is nearly one flat colour");
        Assert.True(battle.DistinctColours() > 50, "the battle screenshot is nearly one flat colour");
        Assert.True(home.Difference(battle) > 0.05, "the screenshots before and after the click look the same");
        Assert.Contains("first frame drawn", game.Errors);
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_shown_in_the_window_until_the_player_closes_it()
    {
        var dir = Repo.TempDir();
        var save = Path.Combine(dir, Tower.Engine.Storage.SqliteStore.FileName);
        File.WriteAllText(save, "this is no database");
        var script = Path.Combine(dir, "close.txt");
        // no quit: only the close control can end this script, which would else wait forever
        File.WriteAllText(script, """
            frames 3
            screenshot message.png
            wait 2
            screenshot still.png
            click 360 920
            wait 100000
            """);
        using var game = new GameProcess("--data-dir", dir, "--script", script);
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Contains("screen: SaveError", game.Output);
        Assert.StartsWith("存档无法打开 (the save cannot be opened): " + save, game.Errors);

        var message = Png.Read(Path.Combine(dir, "message.png"));
        var still = Png.Read(Path.Combine(dir, "still.png"));
        Assert.True(message.DistinctColours() > 50, "the message window is nearly one flat colour");
        Assert.True(message.Difference(still) < 0.01, "the message changed while nobody touched it");
        Assert.Equal("this is no database", File.ReadAllText(save));
    }
}
