using Tower.Game.Tests.Support;
using Xunit.Abstractions;

namespace Tower.Game.Tests.Desktop;

/// <summary>The mercenaries drawn in the real window: a full row beside the hero, the details panel,
/// and a hired mercenary fallen and waiting to come back. The screenshots are kept in the test's
/// folder (printed in the test output).</summary>
public class MercenaryScreenTests(ITestOutputHelper output)
{
    static void NeedsDisplay() => Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
        "the window test needs a display: run the tests under xvfb-run, as the README says");

    /// <summary>Runs a new run's first seconds headless with the setup, then the window with the script.</summary>
    static void Play(string dir, string setup, string script)
    {
        var first = Path.Combine(dir, "setup.txt");
        File.WriteAllText(first, setup);
        using (var run = new GameProcess("--headless", "--seed", "1", "--screen", "Att", "--data-dir", dir, "--script", first))
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(90)) == 0, run.Output + run.Errors);
        var second = Path.Combine(dir, "play.txt");
        File.WriteAllText(second, script);
        using var game = new GameProcess("--seed", "1", "--screen", "Att", "--data-dir", dir, "--script", second);
        int code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, game.Output + game.Errors);
    }

    [Fact]
    public void A_full_row_beside_the_hero_and_the_details_panel_are_drawn()
    {
        NeedsDisplay();
        var dir = Repo.TempDir();
        output.WriteLine("screenshots in " + dir);
        // hero 4 with all four hired mercenaries (two more places from home), his wolves and the stone guardian
        Play(dir, """
            set username TESTER01
            set userPhone tester
            set default 4
            set level 1
            set ispay 2
            set plot 1
            set max_level_id 7
            set mercenary {"1001":{"lv":4,"exp":3,"event":1},"1002":{"lv":2,"exp":0,"event":1},"1003":{"lv":5,"exp":0,"event":1},"1004":{"lv":3,"exp":0,"event":1}}
            set publicSkill {"18":2}
            wait 2
            set skill {"1001":1,"1401":1,"1403":1,"1408":1}
            set role4 {"1009":3}
            quit
            """, """
            frames 3
            tap Top/Speed
            tap Top/Speed
            tap Top/Speed
            wait 3.5
            screenshot before.png
            tap Role/Bottom/BottomSkill/Skill1401
            tap Role/Bottom/BottomSkill/Skill1408
            hover 5 5
            frames 2
            screenshot row.png
            tap Role/Mercenarys/mercenary1001
            hover 5 5
            frames 2
            screenshot panel.png
            tap MerAttribute/TaBg/Close
            tap Role/Mercenarys/mercenary3
            hover 5 5
            frames 2
            screenshot summon-panel.png
            quit
            """);
        var shots = new[] { "before.png", "row.png", "panel.png", "summon-panel.png" }.Select(f => Png.Read(Path.Combine(dir, f))).ToList();
        foreach (var shot in shots)
        {
            Assert.Equal((720, 1280), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 50, "a screenshot is nearly one flat colour");
        }
        // the summons joined the row (right of the hired four), the panel covers the battle
        Assert.True(shots[1].Brightness(580, 522, 70, 70) > shots[0].Brightness(580, 522, 70, 70) + 15, "no summons in the row");
        Assert.True(shots[1].Difference(shots[2]) > 0.05 && shots[2].Difference(shots[3]) > 0.02);
    }

    [Fact]
    public void A_fallen_hired_mercenary_is_shown_waiting_to_come_back()
    {
        NeedsDisplay();
        var dir = Repo.TempDir();
        output.WriteLine("screenshots in " + dir);
        // one hired mercenary of little life and no defence, and a hero too weak to end the fight soon
        Play(dir, """
            set username TESTER01
            set userPhone tester
            set default 1
            set level 1
            set ispay 2
            set plot 1
            set max_level_id 1
            set mercenary {"1002":{"lv":1,"exp":12,"event":1}}
            wait 2
            set foundation_att 1
            set foundation_def 0
            set foundation_life 60
            set Life 60
            set Percentage_def 50
            set skill {"1001":1}
            quit
            """, """
            frames 3
            tap Top/Speed
            tap Top/Speed
            hover 5 5
            wait 3.6
            screenshot standing.png
            wait 7.9
            screenshot reviving.png
            quit
            """);
        var standing = Png.Read(Path.Combine(dir, "standing.png"));
        var reviving = Png.Read(Path.Combine(dir, "reviving.png"));
        // the unit's picture under its veil is much darker than standing
        double b0 = standing.Brightness(322, 520, 76, 76), b1 = reviving.Brightness(322, 520, 76, 76);
        Assert.True(b1 < b0 - 25, $"the fallen unit's picture: brightness {b0:F0} standing, {b1:F0} fallen");
    }
}
