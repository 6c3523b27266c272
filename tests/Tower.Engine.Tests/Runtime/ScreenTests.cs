using Tower.Engine.Runtime;
using Tower.Engine.Storage;

namespace Tower.Engine.Tests.Runtime;

[Collection("Journal")]
public class ScreenTests : IDisposable
{
    readonly TestContent _content = new(
        ("One", """{ "name": "One", "children": [ { "name": "Mover", "components": [ { "class": "Switcher", "fields": { "To": "Two" } } ] } ] }"""),
        ("Two", """{ "name": "Two", "children": [ { "name": "Other", "components": [ { "class": "Probe", "fields": { "Tag": "two" } } ] } ] }"""));

    public ScreenTests() => Journal.Lines.Clear();
    public void Dispose() => _content.Dispose();

    public sealed class Switcher : Component
    {
        public string To = "";
        public static int Alive;
        public override void Awake() => StartSequence(Forever());
        IEnumerable<Wait?> Forever() { while (true) { Alive++; yield return null; } }
        public override void Update(float dt)
        {
            Runtime.Store.SetInt("switched", Runtime.Store.GetInt("switched") + 1);
            Runtime.LoadScreen(To);
            Journal.Lines.Add("switch asked");
        }
    }

    [Fact]
    public void A_screen_load_happens_between_frames_and_only_the_store_survives()
    {
        var store = new MemoryStore();
        var host = _content.Host(store);
        host.Start("One");
        var old = host.Runtime.Screen!;
        host.Frames(1);
        Assert.Equal("Two", host.Runtime.ScreenName);
        Assert.True(old.IsDestroyed);
        Assert.Null(host.Runtime.Screen!.Find("Mover"));
        Assert.Equal(["switch asked", "awake two"], Journal.Lines);
        Assert.Equal(0, host.Runtime.RunningSequences);
        Switcher.Alive = 0;
        host.Frames(5);
        Assert.Equal(0, Switcher.Alive);
        Assert.Equal(1, store.GetInt("switched"));
    }
}

[Collection("Journal")]
public class BrokenScreenTests : IDisposable
{
    readonly TestContent _content = new(
        ("Good", """{ "name": "Good", "children": [ { "name": "Here" } ] }"""),
        ("Broken", """{ "name": "Broken", "children": [ { "name": "X", "rect": [1, 2] """));

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_screen_whose_file_is_broken_leaves_the_player_where_they_are()
    {
        var host = _content.Host();
        host.Start("Good");
        host.Runtime.LoadScreen("Broken");
        host.Frames(2);
        Assert.Equal("Good", host.Runtime.ScreenName);
        Assert.NotNull(host.Runtime.Screen!.Find("Here"));
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("Broken") && l.Contains("cannot be read"));
    }
}
