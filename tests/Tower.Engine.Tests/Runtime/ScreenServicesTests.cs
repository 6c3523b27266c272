using Tower.Engine.Runtime;
using Tower.Engine.Storage;

namespace Tower.Engine.Tests.Runtime;

public class ScreenServicesTests : IDisposable
{
    readonly TestContent _content = new(
        ("One", """{ "name": "One", "children": [ { "name": "Board", "components": [ { "class": "Scoreboard" } ] }, { "name": "Player", "components": [ { "class": "Scorer" } ] } ] }"""),
        ("Two", """{ "name": "Two", "children": [ { "name": "Player", "components": [ { "class": "Scorer" } ] } ] }"""));

    public void Dispose() => _content.Dispose();

    /// <summary>The screen's one board, which the players find through the screen.</summary>
    public sealed class Scoreboard : Component
    {
        public int Points;
        public override void Awake() => Services.Add(this);
    }

    /// <summary>Scores a point on its screen's board every frame, and counts the frames it found none.</summary>
    public sealed class Scorer : Component
    {
        public int Missed;
        public override void Update(float dt)
        {
            if (Services.TryGet<Scoreboard>(out var board)) board.Points++;
            else Missed++;
        }
    }

    sealed class Remembered
    {
        public int Value;
    }

    [Fact]
    public void A_screen_that_is_dropped_takes_its_services_with_it()
    {
        var host = _content.Host();
        host.Start("One");
        var board = host.Runtime.Services.Require<Scoreboard>();
        host.Frames(3);
        Assert.Equal(3, board.Points);

        host.Runtime.LoadScreen("Two");
        host.Frames(1);
        Assert.Equal("Two", host.Runtime.ScreenName);
        Assert.Null(host.Runtime.Services.Get<Scoreboard>());
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Services.Require<Scoreboard>());
        host.Frames(4);
        // the new screen's player finds no board: the old screen's is never reached again
        Assert.Equal(4, host.Runtime.Screen!.Find("Player")!.Get<Scorer>()!.Missed);
        Assert.Equal(4, board.Points);
    }

    [Fact]
    public void Two_games_side_by_side_on_one_thread_each_reach_only_their_own()
    {
        var first = _content.Host(new MemoryStore());
        var second = _content.Host(new MemoryStore());
        first.Start("One");
        second.Start("One");
        var firstBoard = first.Runtime.Services.Require<Scoreboard>();
        var secondBoard = second.Runtime.Services.Require<Scoreboard>();
        Assert.NotSame(firstBoard, secondBoard);

        for (int i = 0; i < 5; i++)
        {
            first.Frames(1);
            Assert.Same(first.Runtime, GameRuntime.Current);
            second.Frames(2);
            Assert.Same(second.Runtime, GameRuntime.Current);
        }
        Assert.Equal((5, 10), (firstBoard.Points, secondBoard.Points));

        second.Runtime.LoadScreen("Two");
        second.Frames(1);
        first.Frames(1);
        Assert.Same(firstBoard, first.Runtime.Services.Get<Scoreboard>());
        Assert.Null(second.Runtime.Services.Get<Scoreboard>());
        Assert.Equal(6, firstBoard.Points);
    }

    [Fact]
    public void What_a_game_session_remembers_outlives_its_screens_and_is_its_own()
    {
        var first = _content.Host();
        var second = _content.Host();
        first.Start("One");
        second.Start("One");
        first.Runtime.Session<Remembered>().Value = 7;
        first.Runtime.LoadScreen("Two");
        first.Frames(2);
        Assert.Equal(7, first.Runtime.Session<Remembered>().Value);
        Assert.Equal(0, second.Runtime.Session<Remembered>().Value);
    }
}
