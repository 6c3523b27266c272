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
        double plain = Fill("plain.png"), hover = Fill("hover.png"), pressed = Fill("pressed.png");
        Assert.True(hover > plain + 8, $"hovered {hover:F1} is not lighter than plain {plain:F1}");
        Assert.True(pressed < plain - 8, $"pressed {pressed:F1} is not darker than plain {plain:F1}");
    }
}
