using Tower.Engine.Hosting;
using Tower.Engine.Storage;
using Tower.Game.Battle.Heroes;
using Tower.Game.Screens;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Core;

/// <summary>Games in one process keep to themselves: each finds only its own screen's components.</summary>
public class SideBySideTests
{
    const int Seed = 5, Frames = 1500;

    static MemoryStore Run()
    {
        var store = GameHost.NewRun(hero: 2);
        GameHost.SkipTowns(store);
        return store;
    }

    static string Dump(MemoryStore store) =>
        string.Join("\n", store.Keys.Order(StringComparer.Ordinal).Select(k => $"{k}={store.GetInt(k)}|{store.GetFloat(k)}|{store.GetString(k)}"));

    /// <summary>The climb of one game alone on its thread: what its store holds after it.</summary>
    static string Alone()
    {
        var store = Run();
        var host = GameHost.Battle(store, Seed);
        host.Frames(Frames);
        return Dump(store);
    }

    [Fact]
    public void Two_battles_taking_turns_on_one_thread_play_as_each_would_alone()
    {
        string alone = Alone();
        MemoryStore a = Run(), b = Run();
        HeadlessHost first = GameHost.Battle(a, Seed), second = GameHost.Battle(b, Seed);
        var firstHero = first.Runtime.Services.Require<Hero>();
        for (int i = 0; i < Frames; i++)
        {
            first.Frames(1);
            second.Frames(1);
        }
        Assert.NotSame(firstHero, second.Runtime.Services.Get<Hero>());
        Assert.Same(first.Runtime.Services.Get<GameScreen>()!.Node.Runtime, first.Runtime);
        Assert.True(a.GetInt("level_num") > 1, "the climb went nowhere: the test would show nothing");
        Assert.Equal(alone, Dump(a));
        Assert.Equal(alone, Dump(b));
    }

    [Fact]
    public void Two_battles_on_two_threads_at_once_play_as_each_would_alone()
    {
        string alone = Alone();
        var both = Enumerable.Range(0, 2).Select(_ => Task.Factory.StartNew(Alone, TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(both);
        Assert.All(both, t => Assert.Equal(alone, t.Result));
    }
}
