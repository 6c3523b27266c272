using System.Reflection;
using Tower.Engine.Data;
using Tower.Engine.Nodes;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;

namespace Tower.Engine.Hosting;

/// <summary>
/// Runs the game without a window for the tests and the benchmarks: the frame loop on a fixed-step
/// clock, frames as fast as the machine allows, with taps by path or by text.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(IStore store, IDataFolder data, IEnumerable<Assembly> componentAssemblies, int? seed = 1,
        ILocalDate? date = null, Action<string>? log = null, Net.IFormPoster? poster = null,
        Audio.ISoundDevice? sound = null)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Store = store,
            Data = data,
            Seed = seed,
            Date = date ?? new SystemLocalDate(),
            Log = log,
            Poster = poster,
            Sound = sound,
            ComponentAssemblies = componentAssemblies,
        });
        // a test runs the frames it asks for, whatever the game asks of its host
        _loop = new FrameLoop(Runtime, FrameClock.FixedStep(() => FrameSeconds)) { BeforeFrame = () => true };
    }

    readonly FrameLoop _loop;

    public GameRuntime Runtime { get; }
    /// <summary>The duration of one frame, 1/60 second unless a test sets another.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public void Start(string screen)
    {
        if (!Runtime.LoadScreenNow(screen)) throw new InvalidOperationException($"no screen \"{screen}\"");
    }

    public void Frames(int n)
    {
        _loop.Run(n);
    }

    /// <summary>Runs frames until that much game time has passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Runtime.Time + seconds - 1e-6;
        _loop.RunWhile(() => Runtime.Time < end);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time given.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        double end = Runtime.Time + maxSeconds;
        bool met = false;
        _loop.RunWhile(() => !(met = condition()) && Runtime.Time < end);
        return met;
    }

    /// <summary>The node at a path from the screen root; throws when there is none.</summary>
    public Node Node(string path) =>
        Runtime.Screen?.Find(path) ?? throw new InvalidOperationException($"no node \"{path}\" on screen \"{Runtime.ScreenName}\"");

    /// <summary>Taps a node by path and runs the frame that delivers it.</summary>
    public void Tap(string path)
    {
        var n = Node(path);
        if (!n.ActiveInHierarchy) throw new InvalidOperationException($"\"{path}\" is not shown");
        Runtime.TapNode(n);
        Frames(1);
    }

    /// <summary>Taps the shown control whose label reads that text and runs the frame that delivers it.</summary>
    public void TapText(string text)
    {
        var n = Runtime.FindTappableByText(text) ?? throw new InvalidOperationException($"no control showing \"{text}\"");
        Runtime.TapNode(n);
        Frames(1);
    }

    /// <summary>A tap at canvas pixels, found through the same hit test as a mouse click.</summary>
    public void Click(float x, float y)
    {
        Runtime.TapAt(x, y);
        Frames(1);
    }
}
