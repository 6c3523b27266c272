using Tower.Desktop.Monkey;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;

namespace Tower.Game.Tests.Support;

/// <summary>Monkey play on the real game, headless, on a fixed date, with faults planted where a test wants them.</summary>
static class MonkeyFixture
{
    public static MonkeyReport Play(int seed, double seconds = 1800, string screen = "Home", bool kill = false,
        Action<IStore>? store = null, Action<GameRuntime>? plant = null, bool stopAtFirst = false, Func<string, IStore>? open = null)
    {
        using var run = new MonkeyRun(new MonkeyOptions
        {
            Seconds = seconds,
            Seed = seed,
            Content = Repo.Content,
            Kill = kill,
            FirstScreen = screen,
            Date = new FixedLocalDate(GameHost.Today),
            PrepareStore = store,
            Prepare = plant,
            StopAtFirstFinding = stopAtFirst,
            OpenStore = open,
        });
        return run.RunHeadless();
    }

    /// <summary>The summary as the monkey prints it, for assertion messages.</summary>
    public static string Text(MonkeyReport r)
    {
        var w = new StringWriter();
        r.Print(w);
        return w.ToString();
    }

    /// <summary>Puts a node with the component on every load of that screen, drawn over everything else.</summary>
    public static Action<GameRuntime> Plant<T>(string screen, Rect? rect = null, bool blocks = false) where T : Component, new() =>
        rt => rt.ScreenLoaded += name =>
        {
            if (name != screen || rt.Screen == null) return;
            var node = rt.Screen.CreateChild("Plant");
            if (rect is { } r) node.Rect = r;
            node.BlocksTaps = blocks;
            if (blocks) node.Image = new ImagePart { Colour = new Colour(0, 0, 0, 0.5f) };
            node.AddComponent<T>();
        };

    /// <summary>A save past the log-in gate: an identity and an account, as creating one leaves them.</summary>
    public static void Account(IStore s)
    {
        s.SetString("username", "MONKEY01");
        s.SetString("userPhone", "monkey");
        s.SetInt("max_level_id", 1);
        s.SetInt("masonry", 100);
    }

    /// <summary>A run ready to play on the battle screen.</summary>
    public static void Run(IStore s)
    {
        Account(s);
        s.SetInt("default", 1);
        s.SetInt("level", 1);
        s.SetInt("ispay", 2);
        s.SetInt("plot", 1);
        s.SetString("publicSkill", "{}");
        s.SetString("skill", "{\"1001\":1}");
        s.SetString("SkillKey", "{}");
        s.SetInt("user_money", 1000);
        s.SetInt("ad2", 2);
    }
}
