using System.Text.Json.Nodes;
using Tower.Engine.Hosting;
using Tower.Game.Battle.Enemies;
using Tower.Game.Battle.Heroes;
using Tower.Game.Battle.Mercenaries;
using Tower.Game.Run.Story;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Run;

public class RolePlotTests
{
    [Theory]
    [InlineData(new int[0], new string[0])]
    [InlineData(new[] { 1001 }, new[] { "1001" })]
    [InlineData(new[] { 1001, 1002 }, new[] { "1001_1002", "1002" })]
    [InlineData(new[] { 1001, 1002, 1003 }, new[] { "1001_1002", "1002_1003", "1001_1003" })]
    [InlineData(new[] { 1003, 1001, 1002 }, new[] { "1003_1001", "1001_1002", "1003_1002" })]
    // summons (ids up to 1000) never talk; a fourth mercenary is ignored
    [InlineData(new[] { 3, 1002, 7, 1001 }, new[] { "1002_1001", "1001" })]
    [InlineData(new[] { 1001, 1002, 1003, 1004 }, new[] { "1001_1002", "1002_1003", "1001_1003" })]
    public void The_conversation_keys_follow_the_row(int[] ids, string[] keys)
    {
        Assert.Equal(keys, MercenaryChatter.ConversationKeys(ids));
    }

    [Theory]
    [InlineData(9, 4.1f, 4.0f, 12)]
    [InlineData(8, 4.1f, 4.0f, 11)]
    [InlineData(1, 0.1f, 0.0f, 4)]
    [InlineData(20, 10.1f, 10.0f, 23)]
    public void A_bubble_is_as_wide_as_its_line(int letters, float bubble, float label, int waits)
    {
        var (b, l) = MercenaryChatter.BubbleWidths(letters);
        Assert.Equal(bubble, b, 4);
        Assert.Equal(label, l, 4);
        Assert.Equal(waits, MercenaryChatter.Waits(letters));
    }

    static (HeadlessHost host, MercenaryChatter talk, Mercenary unit) WithShieldBearer()
    {
        var store = GameHost.NewRun();
        store.SetInt("plot", 2);
        store.SetString("mercenary", "{\"1001\":{\"lv\":1,\"exp\":0,\"event\":1}}");
        var host = GameHost.Battle(store);
        Assert.True(host.RunUntil(() => OnScreen.Get<MercenaryChatter>()!.TalkState == 1, 2));
        var unit = Assert.Single(OnScreen.Get<Hero>()!.Mercenaries());
        Assert.Equal(1001, unit.Id);
        return (host, OnScreen.Get<MercenaryChatter>()!, unit);
    }

    [Fact]
    public void A_line_shows_in_a_bubble_over_its_speaker_for_its_length_and_three_waits()
    {
        var (host, talk, unit) = WithShieldBearer();
        talk.Conversations = TableEdit.Story(new JsonObject { ["plot_talk"] = new JsonObject { ["1001"] = JsonNode.Parse("[[{\"id\":1001,\"text\":\"有我在，别怕！九字\"}]]") } }).Talks;
        host.FrameSeconds = 0.005f;
        talk.StartConversation();
        Assert.Equal(2, talk.TalkState);
        var img = unit.Node.Find("PlotImg")!;
        var label = unit.Node.Find("PlotImg/PlotText")!;
        Assert.True(img.ActiveSelf);
        Assert.True(unit.Node.Find("PlotBottom")!.ActiveSelf);
        Assert.Equal(4.1f * MercenaryChatter.BubbleUnit, img.Rect.W, 2);
        Assert.Equal(4.0f * MercenaryChatter.BubbleUnit, label.Rect.W, 2);
        // a second conversation does not start over the first
        talk.StartConversation();
        double t = 0;
        while (img.ActiveSelf && t < 3) { host.Frames(1); t += host.FrameSeconds; }
        Assert.InRange(t, 12 * 0.04 - 0.001, 12 * 0.04 + 0.05);
        Assert.Equal("", label.Label!.Text);
        Assert.Equal(1, talk.TalkState);
        // the bubble stays on the canvas
        Assert.InRange(img.WorldRect.X, 0, 720 - img.Rect.W);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[[]]")]
    [InlineData("[[{\"id\":1003,\"text\":\"不在场的人\"}]]")]
    [InlineData("[[{\"id\":1003,\"text\":\"不在场的人\"},{\"id\":1001,\"text\":\"在\"}]]")]
    public void A_conversation_with_nothing_to_say_leaves_the_talk_ready(string talks)
    {
        var (host, talk, _) = WithShieldBearer();
        talk.Conversations = TableEdit.Story(new JsonObject { ["plot_talk"] = new JsonObject { ["1001"] = JsonNode.Parse(talks) } }).Talks;
        talk.StartConversation();
        host.Seconds(1);
        Assert.Equal(1, talk.TalkState);
    }

    [Fact]
    public void The_mercenaries_talk_every_40_seconds_while_the_battle_runs()
    {
        var (host, talk, unit) = WithShieldBearer();
        talk.Conversations = TableEdit.Story(new JsonObject { ["plot_talk"] = new JsonObject { ["1001"] = JsonNode.Parse("[[{\"id\":1001,\"text\":\"有我在\"}]]") } }).Talks;
        OnScreen.Get<Hero>()!.Life = OnScreen.Get<Hero>().MaxLife = 1 << 30;
        OnScreen.Get<Enemy>()!.Attack = 0;
        OnScreen.Get<Enemy>().Life = OnScreen.Get<Enemy>().MaxLife = 1e15f;
        var img = unit.Node.Find("PlotImg")!;
        OnScreen.Get<GameScreen>()!.SetBattleSpeed(0);
        host.Seconds(45);
        Assert.False(img.ActiveSelf);     // paused: no talk
        OnScreen.Get<GameScreen>().SetBattleSpeed(1);
        host.Seconds(39);
        Assert.False(img.ActiveSelf);
        host.Seconds(1.05);
        Assert.True(img.ActiveSelf);
    }
}
