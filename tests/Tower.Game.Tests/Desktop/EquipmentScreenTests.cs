using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Game.Tests.Run;
using Tower.Game.Tests.Support;
using Xunit.Abstractions;

namespace Tower.Game.Tests.Desktop;

/// <summary>The bag with items of every quality, the attribute view and the end-of-run offer, drawn
/// in the real window; the screenshots are kept in the test's folder (printed in the test output).</summary>
public class EquipmentScreenTests(ITestOutputHelper output)
{
    static string Home(int quality) => Json.Text(new JsonObject
    {
        ["eqjson"] = EquipFixture.Template("1", quality + 1).DeepClone(), ["quality"] = quality, ["level"] = quality, ["ispay"] = 1, ["masonry"] = 100,
    });

    /// <summary>Where bag cell n is drawn on the canvas.</summary>
    static (int X, int Y) Cell(int n) => (21 + (n - 1) % 6 * 98, 882 + (n - 1) / 6 * 98);

    [Fact]
    public void The_bag_the_attribute_view_and_the_offer_are_drawn_with_each_quality_in_its_colour()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window test needs a display: run the tests under xvfb-run, as the README says");
        var dir = Repo.TempDir();
        var home = new JsonObject();
        for (int q = 1; q <= 6; q++) home[(q - 1).ToString()] = Home(q);
        File.WriteAllText(Path.Combine(dir, "bag.txt"), $"""
            set username TESTER01
            set userPhone tester
            set default 1
            set level 1
            set ispay 2
            set plot 1
            set user_money 1000
            set gridEquip {"{}"}
            set equip {"{}"}
            set gridEquipType 2
            set role_equip 6
            set inheritId 1
            set zbEquip {Json.Text(home)}
            wait 5
            tap Role/Bottom/BagTab
            wait 0.3
            screenshot bag.png
            tap Role/Bottom/AttributeTab
            wait 0.3
            screenshot attributes.png
            quit
            """);
        var worn = new JsonObject
        {
            ["userEquip_1"] = EquipFixture.Record(EquipFixture.Template("2", 0), 4, lv: 1),
            ["userEquip_2"] = EquipFixture.Record(EquipFixture.Template("2", 1), 6, lv: 1),
        };
        File.WriteAllText(Path.Combine(dir, "offer.txt"), $"""
            set equip {Json.Text(worn)}
            set Life 0
            set ad2 0
            wait 5
            tap gameover/AccountGrid/Return
            frames 2
            tap gameover/EquipPay/ScenesGrid/ScenensButtonLeft
            frames 2
            screenshot offer.png
            quit
            """);
        output.WriteLine("screenshots in " + dir);
        foreach (var script in new[] { "bag.txt", "offer.txt" })
        {
            using var game = new GameProcess("--seed", "1", "--screen", "Att", "--data-dir", dir, "--script", Path.Combine(dir, script));
            int code = game.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(code == 0, game.Output + game.Errors);
        }

        var bag = Png.Read(Path.Combine(dir, "bag.png"));
        var attributes = Png.Read(Path.Combine(dir, "attributes.png"));
        var offer = Png.Read(Path.Combine(dir, "offer.png"));
        foreach (var shot in new[] { bag, attributes, offer })
        {
            Assert.Equal((720, 1280), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 50, "a screenshot is nearly one flat colour");
        }
        Assert.True(bag.Difference(attributes) > 0.05 && attributes.Difference(offer) > 0.05);

        // the frames of the six home items, in cells 1 to 6, and the inheritance's sword in cell 7
        bool White((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;
        var frames = Enumerable.Range(1, 7).Select(n => bag.Pixel(Cell(n).X + 3, Cell(n).Y + 44)).ToList();
        Assert.True(White(frames[0]), $"quality 1: {frames[0]}");
        // each quality in its colour (a few steps either way for the drawing), the godly frame in its light rim
        static bool Near((int R, int G, int B) p, (int R, int G, int B) want) =>
            Math.Abs(p.R - want.R) <= 30 && Math.Abs(p.G - want.G) <= 30 && Math.Abs(p.B - want.B) <= 30;
        var want = new[] { (95, 211, 95), (90, 160, 255), (208, 112, 255), (255, 160, 48) };
        for (int q = 2; q <= 5; q++) Assert.True(Near(frames[q - 1], want[q - 2]), $"quality {q}: {frames[q - 1]}");
        Assert.True(Near(frames[5], (255, 248, 210)) || Near(frames[5], (255, 216, 74)), $"quality 6: {frames[5]}");
        Assert.True(White(frames[6]), $"the sword: {frames[6]}");
        Assert.Equal(frames.Count, frames.Distinct().Count() + 1);    // six colours told apart, the sword as quality 1
        // cell 8 is empty: no frame
        Assert.True(bag.Brightness(Cell(8).X + 10, Cell(8).Y + 10, 68, 68) < 40);
    }
}
