using Tower.Game.Tests.Support;
using static Tower.Game.Tests.Home.HomeFixture;

namespace Tower.Game.Tests.Home;

/// <summary>The home screen shows the diamonds, the chosen hero and a badge on each control with
/// something to take, and on nothing else.</summary>
public class HomeViewTests
{
    const string Menu = "TitleButton/";

    /// <summary>The price of the cheapest public-skill level open from the start, as the shipped table has it.</summary>
    static readonly int Cheapest = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Json", "PublicSkill.json")))!["val"]!
        .AsObject().SelectMany(tree => tree.Value!.AsObject()).Select(kv => kv.Value!)
        .Where(e => (int)e["max_lev"]! > 0 && (int)e["must"]! == 0).Min(e => (int)e["money"]!);

    /// <summary>A player with nothing waiting: signed in today, no videos left, no achievement reached,
    /// too few diamonds for the cheapest public-skill level.</summary>
    static Tower.Engine.Storage.MemoryStore Nothing(int? diamonds = null) => WithAccount(diamonds ?? Cheapest - 1, s =>
    {
        s.SetString("signIn", "2024_4_14");
        s.SetString("AdDay", "{\"2024_4_14\":0}");
        s.SetInt("default", 3);
    });

    static bool[] Badges(Tower.Engine.Hosting.HeadlessHost host) =>
        [.. new[] { "AchievementBadge", "SignInBadge", "AccountBadge", "SkillsBadge" }.Select(b => host.Node(Menu + b).ActiveSelf)];

    [Fact]
    public void With_nothing_waiting_no_control_has_a_badge_and_the_diamonds_and_hero_show()
    {
        var host = HomeScreen(Nothing());
        host.Seconds(1);
        Assert.Equal([false, false, false, false], Badges(host));
        Assert.Equal((Cheapest - 1).ToString(), host.Node("Wealth/Text").Label!.Text);
        // hero 3, the one chosen last, stands over the tower
        Assert.Equal("Img/Role/" + GameScreenHero(host, "img"), host.Node("Stage/Hero").Image!.Picture);
        Assert.StartsWith(GameScreenHero(host, "name") + " · ", host.Node("Stage/HeroName").Label!.Text);
    }

    static string GameScreenHero(Tower.Engine.Hosting.HeadlessHost host, string member) =>
        member == "img" ? OnScreen.Get<Tower.Game.Screens.GameScreen>()!.CharacterTable!.Hero("3")!.Image : OnScreen.Get<Tower.Game.Screens.GameScreen>()!.CharacterTable!.Hero("3")!.Name;

    [Theory]
    [InlineData("achievement", 0)]
    [InlineData("sign-in", 1)]
    [InlineData("video", 2)]
    [InlineData("public skill", 3)]
    public void Each_thing_waiting_badges_its_control_alone(string waiting, int badge)
    {
        var store = Nothing(waiting == "public skill" ? Cheapest : Cheapest - 1);
        if (waiting == "achievement") store.SetString("Achievement", """{"max_level_num":{"num":120,"receive_num":0,"receive":100,"receive_masonry":150,"name":"最大通过A层"}}""");
        if (waiting == "sign-in") store.SetString("signIn", "2024_4_13");
        if (waiting == "video") store.SetString("AdDay", "{\"2024_4_13\":0}");
        var host = HomeScreen(store);
        host.Seconds(1);
        var want = new bool[4];
        want[badge] = true;
        Assert.Equal(want, Badges(host));

        // taking it takes its badge away; its 500 diamonds now buy a public-skill level
        if (waiting != "sign-in") return;
        host.TapText("签到");
        host.Seconds(1);
        Assert.Equal([false, false, false, true], Badges(host));
        Assert.Equal((Cheapest + 499).ToString(), host.Node("Wealth/Text").Label!.Text);
    }
}
