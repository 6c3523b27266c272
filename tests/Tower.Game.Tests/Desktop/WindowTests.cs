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
        // This line is looked for in the error stream, while the screen names come from standard
        // output.
        Assert.Contains("first frame drawn", game.Errors);
    }

    [Fact]
    public void The_control_under_the_pointer_looks_lighter_and_the_one_held_down_darker()
    {
        var dir = Repo.TempDir();
        var script = Path.Combine(dir, "looks.txt");
        // the policy's 继续 (canvas 360..650 x 1030..1134) stays where it is when pressed
        File.WriteAllText(script, """
            frames 3
            tap-text 阅读隐私政策
            hover 5 5
            frames 3
            screenshot plain.png
            hover 505 1082
            frames 3
            screenshot hover.png
            press 505 1082
            frames 3
            screenshot pressed.png
            quit
            """);
        using var game = new GameProcess("--seed", "1", "--data-dir", dir, "--script", script);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));

        // the button's fill, left of its label
        double Fill(string file) => Png.Read(Path.Combine(dir, file)).Brightness(372, 1050, 50, 60);
        // The measured patch spans 372..422 x 1050..1110, inside the button but away from the
        // pointer at 505, 1082. The plain picture is taken with the pointer parked at 5, 5,
        // outside the button, so it serves as the base for both comparisons.
        double plain = Fill("plain.png"), hover = Fill("hover.png"), pressed = Fill("pressed.png");
        // The margin of 8 keeps small drawing differences from passing: with a plain brightness of
        // 100, hovering must exceed 108 and pressing must fall below 92.
        Assert.True(hover > plain + 8, $"hovered {hover:F1} is not lighter than plain {plain:F1}");
        Assert.True(pressed < plain - 8, $"pressed {pressed:F1} is not darker than plain {plain:F1}");
    }

    /// <summary>The window opens while the game loads: when the first screen cannot be built, it
    /// closes again and the reason is the one line on the error stream.</summary>
    [Fact]
    public void A_first_screen_that_cannot_be_built_closes_the_window_with_one_line()
    {
        using var game = new GameProcess("--data-dir", Repo.TempDir(), "--screen", "Nowhere");
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(90)));
        var errors = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(errors.Length == 1, $"expected one line, got:\n{game.Errors}");
        Assert.StartsWith("no screen \"Nowhere\"", errors[0]);
    }

    /// <summary>
    /// Frames are drawn straight into the window through a scale transform, and only a frame a script
    /// photographs goes through the 720 x 1280 canvas texture: both must show the same picture. The
    /// agreement's panel, button and outlined title, seen through a grid of 40-pixel cells, match
    /// between the window and the canvas scaled to it.
    /// </summary>
    [Fact]
    public void The_window_shows_the_canvas_scaled_into_its_letterbox()
    {
        var dir = Repo.TempDir();
        var script = Path.Combine(dir, "window.txt");
        File.WriteAllText(script, """
            frames 3
            screenshot-window window.png
            frames 1
            screenshot canvas.png
            quit
            """);
        using var game = new GameProcess("--seed", "1", "--data-dir", dir, "--script", script);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));

        var window = Png.Read(Path.Combine(dir, "window.png"));
        var canvas = Png.Read(Path.Combine(dir, "canvas.png"));
        Assert.Equal((720, 1280), (canvas.Width, canvas.Height));
        var box = Tower.Desktop.Window.Letterbox.For(window.Width, window.Height, 720, 1280);
        const int cell = 40;
        double worst = 0, brightest = 0;
        for (int y = 0; y < 1280; y += cell)
            for (int x = 0; x < 720; x += cell)
            {
                var (wx, wy) = box.ToWindow(x, y);
                int side = (int)(cell * box.Scale);
                double seen = window.Brightness((int)MathF.Round(wx), (int)MathF.Round(wy), side, side);
                double drawn = canvas.Brightness(x, y, cell, cell);
                worst = Math.Max(worst, Math.Abs(seen - drawn));
                brightest = Math.Max(brightest, drawn);
            }
        Assert.True(brightest > 60, "the canvas shows nothing to compare");
        Assert.True(worst < 8, $"a cell of the window differs from the canvas by {worst:F1} levels of brightness");
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_shown_in_the_window_until_the_player_closes_it()
    {
        var dir = Repo.TempDir();
        var save = Path.Combine(dir, Tower.Engine.Storage.SqliteStore.FileName);
        // Plain text under the save's own file name makes opening the database fail.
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
        // Code 2 tells this ending apart from the 0 that a script's quit gives in the other tests.
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Contains("screen: SaveError", game.Output);
        // StartsWith requires the message, with the full path of the save, to be the first thing
        // on the error stream.
        Assert.StartsWith("存档无法打开 (the save cannot be opened): " + save, game.Errors);

        var message = Png.Read(Path.Combine(dir, "message.png"));
        var still = Png.Read(Path.Combine(dir, "still.png"));
        Assert.True(message.DistinctColours() > 50, "the message window is nearly one flat colour");
        // The limit works the other way round here: the two pictures, taken a wait of 2 apart,
        // must be nearly equal.
        Assert.True(message.Difference(still) < 0.01, "the message changed while nobody touched it");
        // The unreadable save has to be left as it was, neither replaced by a new database nor
        // emptied.
        Assert.Equal("this is no database", File.ReadAllText(save));
    }

    /// <summary>
    /// Runs one script to its end, fails on any exit code but 0 and returns the output. Script and
    /// save both live in dir, so calls given the same dir continue from each other's save; a call
    /// with another dir would start afresh.
    /// </summary>
    static string Run(string dir, string name, string script, params string[] args)
    {
        var file = Path.Combine(dir, name);
        File.WriteAllText(file, script);
        using var game = new GameProcess([.. args, "--seed", "3", "--data-dir", dir, "--script", file]);
        int code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"{name} ended with {code}:\n{game.Output}\n{game.Errors}");
        return game.Output;
    }

    /// <summary>
    /// Reads the latest value a script stored under key. The slice skips the key and the three
    /// characters of " = ": for "ispay = 1" it starts at 5 + 3 = 8 and leaves "1". Last throws if
    /// the key was not printed at all.
    /// </summary>
    static long Stored(string output, string key)
    {
        var line = output.Split('\n').Last(l => l.StartsWith(key + " = "));
        return long.Parse(line[(key.Length + 3)..].Trim());
    }

    /// <summary>
    /// The three runs depend on their order: the first makes the account, the second starts a
    /// battle and quits in the middle of it, and the third finds that battle in the same folder.
    /// </summary>
    [Fact]
    public void A_run_closed_mid_climb_is_offered_on_the_next_start_and_continues_with_the_same_hero_and_floor()
    {
        var dir = Repo.TempDir();
        // an account, made headless so the window runs start past the log-in gate
        Run(dir, "account.txt", """
            set username TESTER01
            set userPhone tester
            set max_level_id 1
            quit
            """, "--headless", "--screen", "Home");

        // start a run through the real controls, climb a little, and close the game
        var first = Run(dir, "play.txt", """
            frames 3
            tap TitleButton/Start
            tap-text 普通关卡
            tap PlayGame/Level/Levels/Level1
            tap PlayGame/Level/Image
            tap PlayGame/Role/Area/User/Talent
            tap PlayGame/Inherits/Image
            wait 8
            store ispay
            store default
            store level_num
            quit
            """, "--screen", "Home");
        Assert.Contains("screen: Att", first);
        Assert.Equal(1, Stored(first, "ispay"));
        // The floor reached when the game closed is the lower bound for the resumed run.
        long floor = Stored(first, "level_num");

        // the next start offers the run back; yes goes on with it
        var second = Run(dir, "continue.txt", """
            frames 5
            screenshot continue.png
            tap-text 是
            wait 4
            store ispay
            store default
            store level_num
            screenshot resumed.png
            quit
            """);
        // No screen is asked for in this run, so the output shows the game reaching Home by itself
        // and Att after the offer is accepted.
        Assert.Contains("screen: Home", second);
        Assert.Contains("screen: Att", second);
        Assert.Equal(1, Stored(second, "ispay"));
        // The hero was picked through the controls, so the two runs are compared with each other
        // and not with a fixed number.
        Assert.Equal(Stored(first, "default"), Stored(second, "default"));
        // The resumed battle goes on climbing during the wait of 4, so an exact match would be too
        // strict. From floor 3, anything from 3 to 13 passes; a restart at a lower floor fails.
        Assert.InRange(Stored(second, "level_num"), floor, floor + 10);
        var offer = Png.Read(Path.Combine(dir, "continue.png"));
        var resumed = Png.Read(Path.Combine(dir, "resumed.png"));
        Assert.True(offer.Difference(resumed) > 0.05, "the offer and the resumed battle look the same");
    }

    /// <summary>A press and its release sent straight after one another, as a touchpad's tap or a
    /// quick key does, reach the window between two frames and still count once: the welcome's
    /// 阅读隐私政策 (clicked, or Enter) opens the policy.</summary>
    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    public void A_click_or_a_key_shorter_than_a_frame_counts_once(string how)
    {
        var dir = Repo.TempDir();
        var script = Path.Combine(dir, "quick.txt");
        // the test presses while the script waits; the policy's close control is only there to tap
        // once the policy has opened
        File.WriteAllText(script, """
            wait 8
            tap Policy/Close
            quit
            """);
        // on a display of its own, where nothing else takes the presses
        using var display = new OwnDisplay();
        using var game = new GameProcess(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null },
            "--seed", "1", "--data-dir", dir, "--script", script);
        Assert.True(game.WaitForOutput("screen: Protocol", TimeSpan.FromSeconds(60)), game.Errors);
        Thread.Sleep(3000);
        // raylib centres the 540 x 960 window on the 1280 x 1024 screen, at 0.75 of the canvas: the
        // button's middle, canvas (360, 772), is there
        if (how == "click") FakeInput.QuickClick(display.Name, 370 + (int)(360 * 0.75f), 32 + (int)(772 * 0.75f));
        else FakeInput.QuickKey(display.Name, FakeInput.Return);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)) == 0, $"the policy did not open:\n{game.Output}\n{game.Errors}");
    }
}
