using System.Text.Json.Nodes;
using Tower.Engine.Nodes;
using Tower.Game.Run.Equipment;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Visual;

/// <summary>
/// An item's name is drawn in its quality's colour on the game's dark cards: each quality must read
/// there (WCAG's contrast ratio of at least 4.5:1, the mark for ordinary text), each looks unlike the
/// others, and the godly one stands out most: the brightest, with a rim on its frame no other has.
/// </summary>
public class QualityColourTests
{
    /// <summary>WCAG 2's relative luminance of a colour (its alpha ignored).</summary>
    static double Luminance(Colour c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    static double Contrast(Colour a, Colour b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The fill of the card every item detail and upgrade panel is drawn on, as its layout gives it.</summary>
    static Colour CardFill()
    {
        var panel = JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Layouts", "UI", "Panel.json")))!;
        var c = panel["image"]!["colour"]!.AsArray();
        return new Colour((float)c[0]!, (float)c[1]!, (float)c[2]!, 1);
    }

    [Fact]
    public void The_rule_measures_as_WCAG_does() =>
        Assert.Equal(21, Contrast(Colour.White, new Colour(0, 0, 0, 1)), 3);

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void Every_quality_reads_on_the_dark_cards(int quality)
    {
        var colour = ItemText.QualityColour(quality)!.Value;
        foreach (var card in new[] { CardFill(), Colour.FromBytes(26, 18, 16), new Colour(0, 0, 0, 1) })
        {
            double ratio = Contrast(colour, card);
            Assert.True(ratio >= 4.5, $"{ItemText.QualityName(quality)} has a contrast of {ratio:F2}:1 on {card}");
        }
    }

    [Fact]
    public void The_qualities_look_apart_and_the_godly_one_most_striking()
    {
        var colours = Enumerable.Range(1, 6).Select(q => ItemText.QualityColour(q)!.Value).ToList();
        Assert.Equal(6, colours.Distinct().Count());
        // the godly name is the brightest of all
        Assert.Equal(colours.Max(Luminance), Luminance(colours[5]));
        // and only its frame has a rim
        for (int q = 1; q <= 6; q++)
        {
            var frame = new ImagePart { Colour = colours[q - 1], Border = 2, BorderColour = new Colour(1, 1, 1, 0.3f) };
            ItemText.RimIfGodly(frame, q);
            Assert.Equal(q == 6, frame.BorderColour == ItemText.GodlyRim);
        }
    }
}
