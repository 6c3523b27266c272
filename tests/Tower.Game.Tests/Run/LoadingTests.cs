/*
 * Checks the opening of a battle: how long the loading cover holds the clock, which tip it shows,
 * and when the introduction takes over the hold. The tests build the host with GameHost.Make and
 * start the "Att" scene themselves, so that time can be counted from the first frame.
 */
using System.Text.Json.Nodes;
using Tower.Game.Battle;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

public class LoadingTests
{
    [Fact]
    public void The_cover_holds_the_battle_for_exactly_three_seconds_and_shows_a_tip()
    {
        var store = GameHost.NewRun();
        // With plot at 1 the introduction stays closed, so the clock can run as soon as the cover
        // goes.
        store.SetInt("plot", 1);
        var host = GameHost.Make(store);
        // Half-second frames make the limit exact: five give 2.5 s with the bar at 2.5/3, about
        // 0.8333, and the sixth reaches 3 s and lifts the cover.
        host.FrameSeconds = 0.5f;
        host.Start("Att");
        host.Frames(5);
        Assert.True(host.Node("Loading").ActiveSelf);
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        var tip = host.Node("Loading/loadText").Label!.Text;
        Assert.StartsWith("小技巧：", tip);
        var tricks = OnScreen.Get<GameScreen>().StoryTable!.Record["trick"]!.AsArray().Take(6).Select(t => "小技巧：" + t!.GetValue<string>());
        Assert.Contains(tip, tricks);
        Assert.Equal(2.5f / 3f, host.Node("Loading/Image/ImageRun").Image!.FillAmount, 4);
        host.Frames(1);
        Assert.False(host.Node("Loading").ActiveSelf);
        Assert.Equal(BattleClock.Running, OnScreen.Get<GameScreen>().Clock);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_battle_of_an_installation_writes_plot_1_and_opens_on_the_introduction(bool storedZero)
    {
        var store = GameHost.NewRun();
        // A stored 0 and a missing key must both count as a first battle.
        if (storedZero) store.SetInt("plot", 0); else store.DeleteKey("plot");
        var host = GameHost.Make(store);
        host.Start("Att");
        // Just past the three seconds of the cover, so that the story is the one hold left.
        host.Seconds(3.1);
        Assert.Equal(1, store.GetInt("plot"));
        // the story holds the battle, not the cover
        Assert.Equal(BattleClock.Held, OnScreen.Get<GameScreen>()!.Clock);
        Assert.Equal([GameScreen.Overlay.Plot], OnScreen.Get<GameScreen>().Holds);
        Assert.True(host.Node("SceneText").ActiveSelf);
    }

    [Theory]
    [InlineData("[\"甲\",\"乙\"]", true)]
    [InlineData("[]", false)]
    public void A_short_tip_list_draws_among_what_it_has(string tips, bool shown)
    {
        var host = GameHost.Make(GameHost.NewRun());
        host.Start("Att");
        // the shipped table arrives a frame later; keep ours in its place
        for (int i = 0; i < 60; i++)
        {
            OnScreen.Get<GameScreen>()!.StoryTable = TableEdit.Story(new JsonObject { ["trick"] = JsonNode.Parse(tips) });
            host.Frames(1);
        }
        var text = host.Node("Loading/loadText").Label!.Text;
        // Either tip may be drawn, so both are accepted. An empty list must leave the label empty,
        // without even the prefix.
        if (shown) Assert.Contains(text, new[] { "小技巧：甲", "小技巧：乙" });
        else Assert.Equal("", text);
    }
}
