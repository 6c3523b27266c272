using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Tests.Home;
using Tower.Game.Tests.Support;
using Xunit.Abstractions;

namespace Tower.Game.Tests.Desktop;

/// <summary>The home equipment panel with an item of each quality, an item's detail with its godly
/// text, the upgrade panel, the sale dialog and the public-skill panel, drawn in the real window; the
/// screenshots are kept in the test's folder (printed in the test output).</summary>
public class HomePanelScreenTests(ITestOutputHelper output)
{
    /// <summary>Where collection cell n is drawn on the canvas.</summary>
    static (int X, int Y) Cell(int n) => (71 + (n - 1) % 6 * 98, 432 + (n - 1) / 6 * 98);

    [Fact]
    public void The_home_panels_are_drawn_with_each_quality_in_its_colour()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window test needs a display: run the tests under xvfb-run, as the README says");
        var dir = Repo.TempDir();
        var pay = new JsonObject();
        for (int q = 1; q <= 6; q++) pay[(q - 1).ToString()] = HomeFixture.Record(HomeFixture.Entry(8), q, q, 100 * q);
        File.WriteAllText(Path.Combine(dir, "set.txt"), $"""
            set username TESTER01
            set userPhone tester
            set ispay 2
            set masonry 999999
            set PayEquip {Json.Text(pay)}
            set zbEquip {"{}"}
            set publicSkill {"{\"1\":3}"}
            set public_skill_num 3
            quit
            """);
        File.WriteAllText(Path.Combine(dir, "shots.txt"), """
            wait 1
            tap TitleButton/Equip
            wait 0.3
            screenshot equip.png
            tap EquipTransform/Grids/Grid_6/userEquip_6
            wait 0.3
            screenshot detail.png
            tap EquipTransform/EquipText/TextBg/TextGroup/EquipButton/Up
            wait 0.3
            screenshot upgrade.png
            tap EquipTransform/EquipUp/TextBg/Close
            tap EquipTransform/Grids/Grid_1/userEquip_1
            tap EquipTransform/EquipText/TextBg/TextGroup/EquipButton/Sell
            wait 0.3
            screenshot sale.png
            key esc
            key esc
            key esc
            frames 2
            tap TitleButton/Skills
            frames 2
            tap PublicSkill/SkillList/SkillGrid/Skill_1
            wait 0.3
            screenshot skills.png
            quit
            """);
        output.WriteLine("screenshots in " + dir);
        foreach (var script in new[] { "set.txt", "shots.txt" })
        {
            using var game = new GameProcess("--seed", "1", "--screen", "Home", "--data-dir", dir, "--script", Path.Combine(dir, script));
            int code = game.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(code == 0, game.Output + game.Errors);
        }

        var shots = new[] { "equip", "detail", "upgrade", "sale", "skills" }.Select(n => Png.Read(Path.Combine(dir, n + ".png"))).ToList();
        foreach (var shot in shots)
        {
            Assert.Equal((720, 1280), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 50, "a screenshot is nearly one flat colour");
        }
        for (int i = 1; i < shots.Count; i++) Assert.True(shots[i].Difference(shots[i - 1]) > 0.02, $"shot {i} shows what shot {i - 1} did");

        // the six frames of cells 1 to 6, then an empty cell
        var equip = shots[0];
        var frames = Enumerable.Range(1, 6).Select(n => equip.Pixel(Cell(n).X + 3, Cell(n).Y + 44)).ToList();
        Assert.True(frames[0] is { R: > 200, G: > 200, B: > 200 }, $"quality 1: {frames[0]}");
        // each quality in its colour (a few steps either way for the drawing), the godly frame in its light rim
        static bool Near((int R, int G, int B) p, (int R, int G, int B) want) =>
            Math.Abs(p.R - want.R) <= 30 && Math.Abs(p.G - want.G) <= 30 && Math.Abs(p.B - want.B) <= 30;
        var want = new[] { (95, 211, 95), (90, 160, 255), (208, 112, 255), (255, 160, 48) };
        for (int q = 2; q <= 5; q++) Assert.True(Near(frames[q - 1], want[q - 2]), $"quality {q}: {frames[q - 1]}");
        Assert.True(Near(frames[5], (255, 248, 210)) || Near(frames[5], (255, 216, 74)), $"quality 6: {frames[5]}");
        Assert.True(equip.Brightness(Cell(7).X + 10, Cell(7).Y + 10, 68, 68) < 40, "cell 7 holds nothing");

        // the bought skill's cell is drawn in full colour, the one beside it greyed
        var skills = shots[4];
        Assert.True(skills.Brightness(66, 230, 88, 50) > skills.Brightness(166, 230, 88, 50) + 20, "the bought skill stands out from the grey ones");
    }
}
