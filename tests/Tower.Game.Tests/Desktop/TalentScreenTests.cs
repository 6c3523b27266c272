/*
 * Drives the battle screen through the talent panel, one talent's level view and a purchase,
 * taking a screenshot at each stage. The script prepares the player with set commands before the
 * battle runs, and the stored values it prints show whether the purchase went through. The
 * pictures are then checked for size, for variety of colour and for differing from the one before.
 */
using Tower.Game.Tests.Support;
using Xunit.Abstractions;

namespace Tower.Game.Tests.Desktop;

/// <summary>The battle screen with its potion and skill bar, the talent panel and the level box, drawn
/// in the real window; the screenshots are kept in the test's folder (printed in the test output).</summary>
public class TalentScreenTests(ITestOutputHelper output)
{
    [Fact]
    public void The_battle_screen_the_talent_panel_and_the_level_box_are_drawn()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window test needs a display: run the tests under xvfb-run, as the README says");
        var dir = Repo.TempDir();
        var script = Path.Combine(dir, "talents.txt");
        File.WriteAllText(script, """
            set username TESTER01
            set userPhone tester
            set default 3
            set level 1
            set ispay 2
            set plot 1
            set max_level_id 2
            set user_money 1000
            set talent_level 4
            set inheritId 4,20
            wait 5
            screenshot battle.png
            click 632 180
            frames 2
            tap Talents/Panel/TaBg/Bd/BdTop/TalentSkill1001
            frames 2
            screenshot talent-panel.png
            tap Talents/Panel/TaBg/Levels
            tap Talents/Level/Image/TaBg/Bd/BdTop/ShopTalent1304
            frames 2
            screenshot talent-level.png
            tap Talents/Level/Image/Buy
            tap Talents/Level/Image/Tfhei/Tf/BuyLevel
            frames 2
            screenshot level-box.png
            store talent_level
            store user_money
            quit
            """);
        using var game = new GameProcess("--seed", "1", "--screen", "Att", "--data-dir", dir, "--script", script);
        int code = game.WaitForExit(TimeSpan.FromSeconds(90));
        // Printed ahead of the exit code check, so a failed run still tells where its pictures
        // are.
        output.WriteLine("screenshots in " + dir);
        Assert.True(code == 0, game.Output + game.Errors);
        // The script sets the level to 4, so 5 can only be printed if the tap on BuyLevel took
        // effect.
        Assert.Contains("talent_level = 5", game.Output);

        var shots = new[] { "battle.png", "talent-panel.png", "talent-level.png", "level-box.png" }
            .Select(f => Png.Read(Path.Combine(dir, f))).ToList();
        foreach (var shot in shots)
        {
            Assert.Equal((720, 1280), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 50, "a screenshot is nearly one flat colour");
        }
        // Neighbours are compared, so a tap that opened nothing shows up as two equal pictures.
        // With i = 1 the battle is held against the talent panel, and the message counts them from
        // one, as 1 and 2.
        for (int i = 1; i < shots.Count; i++)
            Assert.True(shots[i - 1].Difference(shots[i]) > 0.02, $"screenshots {i} and {i + 1} look the same");
    }
}
