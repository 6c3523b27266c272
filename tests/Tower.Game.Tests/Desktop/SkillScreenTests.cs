using Tower.Game.Tests.Support;
using Xunit.Abstractions;

namespace Tower.Game.Tests.Desktop;

/// <summary>The skill bar and the statuses drawn in the real window: slots cooling down, costs the hero
/// cannot pay, two statuses on the enemy and two on the hero. The screenshots are kept in the test's
/// folder (printed in the test output).</summary>
public class SkillScreenTests(ITestOutputHelper output)
{
    /// <summary>A run of hero 2 that knows nine active skills, two of them hero 3's (a resumed run
    /// rebuilds its skills from the learned-skill record).</summary>
    public const string Skills = """{"1001":1,"1201":1,"1202":1,"1204":1,"1208":1,"1302":1,"1304":1,"1206":1,"1212":1,"1214":1}""";

    [Fact]
    public void Cooling_slots_short_costs_and_statuses_on_both_sides_are_drawn()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window test needs a display: run the tests under xvfb-run, as the README says");
        var dir = Repo.TempDir();
        output.WriteLine("screenshots in " + dir);
        var setup = Path.Combine(dir, "setup.txt");
        File.WriteAllText(setup, $"""
            set username TESTER01
            set userPhone tester
            set default 2
            set level 1
            set ispay 2
            set plot 1
            set max_level_id 2
            wait 2
            set skill {Skills}
            quit
            """);
        using (var run = new GameProcess("--headless", "--seed", "1", "--screen", "Att", "--data-dir", dir, "--script", setup))
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(90)) == 0, run.Output + run.Errors);

        // paused before the cover lifts, so nothing strikes while the skills are tapped; then a moment of
        // fighting lets the cooldowns run a little, and the pause holds the picture
        var script = Path.Combine(dir, "skills.txt");
        File.WriteAllText(script, """
            frames 3
            tap Top/Speed
            tap Top/Speed
            tap Top/Speed
            wait 3.5
            screenshot before.png
            tap Role/Bottom/BottomSkill/Skill1201
            tap Role/Bottom/BottomSkill/Skill1204
            tap Role/Bottom/BottomSkill/Skill1208
            tap Role/Bottom/BottomSkill/Skill1302
            tap Top/Speed
            wait 0.4
            tap Top/Speed
            tap Top/Speed
            tap Top/Speed
            frames 2
            screenshot skills.png
            quit
            """);
        using var game = new GameProcess("--seed", "1", "--screen", "Att", "--data-dir", dir, "--script", script);
        int code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, game.Output + game.Errors);

        var before = Png.Read(Path.Combine(dir, "before.png"));
        var after = Png.Read(Path.Combine(dir, "skills.png"));
        Assert.Equal((720, 1280), (after.Width, after.Height));
        // the enemy's statuses (left of its picture), the hero's (right of his bars), the first slot's veil
        foreach (var (what, x, y, w, h, brighter) in new[]
        {
            ("the enemy's statuses", 20, 186, 118, 56, true),
            ("the hero's statuses", 588, 830, 118, 56, true),
            ("the first slot's cooldown veil", 24, 1040, 36, 30, false),
        })
        {
            double b0 = before.Brightness(x, y, w, h), b1 = after.Brightness(x, y, w, h);
            Assert.True(brighter ? b1 > b0 + 20 : b1 < b0 - 20, $"{what}: brightness {b0:F0} before, {b1:F0} after");
        }
    }
}
