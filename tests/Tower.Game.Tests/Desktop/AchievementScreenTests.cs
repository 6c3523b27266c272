using Tower.Engine.Data;
using Tower.Game.Home.Achievements;
using Tower.Game.Tests.Support;
using Xunit.Abstractions;

namespace Tower.Game.Tests.Desktop;

/// <summary>The title with its row of small buttons, the achievement list, the account page and the
/// video panel, drawn in the real window; the screenshots are kept in the test's folder (printed in
/// the test output).</summary>
public class AchievementScreenTests(ITestOutputHelper output)
{
    [Fact]
    public void The_achievement_list_the_account_page_and_the_video_are_drawn()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window test needs a display: run the tests under xvfb-run, as the README says");
        var dir = Repo.TempDir();
        var a = AchievementCounters.Initial();
        a["level_num"]!["num"] = 2450;
        File.WriteAllText(Path.Combine(dir, "set.txt"), $"""
            set username TESTER01
            set userPhone tester
            set ispay 2
            set Achievement {Json.Text(a)}
            quit
            """);
        File.WriteAllText(Path.Combine(dir, "shots.txt"), """
            frames 3
            screenshot title.png
            tap TitleButton/Achievements
            frames 2
            screenshot list.png
            key esc
            frames 2
            tap TitleButton/Account
            frames 2
            screenshot account.png
            tap MyName/Image/Ad/Watch
            frames 2
            screenshot video.png
            quit
            """);
        output.WriteLine("screenshots in " + dir);
        foreach (var script in new[] { "set.txt", "shots.txt" })
        {
            using var game = new GameProcess("--seed", "1", "--screen", "Home", "--data-dir", dir, "--script", Path.Combine(dir, script));
            int code = game.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(code == 0, game.Output + game.Errors);
        }

        var shots = new[] { "title", "list", "account", "video" }.Select(n => Png.Read(Path.Combine(dir, n + ".png"))).ToList();
        foreach (var shot in shots)
        {
            Assert.Equal((720, 1280), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 50, "a screenshot is nearly one flat colour");
        }
        for (int i = 1; i < shots.Count; i++) Assert.True(shots[i].Difference(shots[i - 1]) > 0.02, $"shot {i} shows what shot {i - 1} did");

        // the floors row can be claimed (a lit button), the best-floor row cannot (a dark mark)
        var list = shots[1];
        Assert.True(list.Brightness(540, 345, 90, 60) > list.Brightness(540, 477, 90, 60) + 20, "the claim control stands out from the not-yet mark");
        // the countdown is drawn in the diamonds' cyan over the darkened page
        var (r, g, b) = Enumerable.Range(0, 120).Select(i => shots[3].Pixel(300 + i, 640)).OrderByDescending(p => p.B).First();
        Assert.True(b > 180 && g > 180 && r < 140, $"no cyan countdown: {(r, g, b)}");
    }
}
