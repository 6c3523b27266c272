using Tower.Engine.Storage;
using Tower.Game.Home.Credits;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Home;

/// <summary>The 关于 panel of the home screen: it shows the credits file a page at a time.</summary>
public class AboutTests
{
    static MemoryStore Player()
    {
        var s = new MemoryStore();
        s.SetString("username", "TESTER01");
        s.SetString("userPhone", "tester");
        return s;
    }

    [Theory]
    [InlineData("a\n====\nb", new[] { "a", "b" })]
    [InlineData("a\r\n====\r\nb\r\n", new[] { "a", "b" })]
    [InlineData("\n====\n\na\n\n====\n", new[] { "a" })]        // empty pages are no pages
    [InlineData("a ==== b", new[] { "a ==== b" })]               // the mark is a line of its own
    [InlineData("", new string[0])]
    public void The_credits_part_into_pages_at_a_line_of_four_equals_signs(string text, string[] pages)
    {
        Assert.Equal(pages, CreditsPanel.Split(text));
    }

    [Fact]
    public void The_panel_opens_from_home_shows_every_page_and_closes_with_esc()
    {
        var host = GameHost.Make(Player());
        host.Start("Home");
        host.Frames(2);
        Assert.False(host.Node("About").ActiveInHierarchy);
        host.Tap("AboutOpen");
        Assert.True(host.Node("About").ActiveInHierarchy);

        var credits = CreditsPanel.Split(File.ReadAllText(Path.Combine(Repo.Content, "Text", "credits.txt")));
        Assert.True(credits.Length > 1);
        string text() => host.Node("About/Card/Text").Label!.Text;
        Assert.Equal(credits[0], text());
        Assert.Contains("Fluent Emoji", text());
        Assert.Contains("CC BY 3.0", text());
        Assert.Equal($"1 / {credits.Length}", host.Node("About/Card/Page").Label!.Text);
        for (int i = 1; i < credits.Length; i++)
        {
            host.Tap("About/Card/Next");
            Assert.Equal(credits[i], text());
        }
        host.Tap("About/Card/Next");                     // and round to the first
        Assert.Equal(credits[0], text());

        Assert.True(host.Runtime.Cancel());
        host.Frames(1);
        Assert.False(host.Node("About").ActiveInHierarchy);
        Assert.Empty(host.Runtime.LogLines);
    }
}
