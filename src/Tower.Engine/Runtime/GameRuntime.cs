using Tower.Engine.Data;
using Tower.Engine.Layouts;
using Tower.Engine.Motion;
using Tower.Engine.Nodes;
using Tower.Engine.Storage;

namespace Tower.Engine.Runtime;

/// <summary>
/// Runs the game's frames: taps, per-frame calls, timed sequences, removal of destroyed nodes,
/// and screen loads between frames. Every tap, per-frame call and sequence step runs inside one
/// guard: an exception abandons that one action, is logged once, and the game goes on.
/// A frame is the unit of durability: its store writes are one batch, committed together at its
/// end (before the host draws it), so a change of several keys lands whole or not at all.
/// </summary>
public sealed partial class GameRuntime
{
    public const float CanvasWidth = 720, CanvasHeight = 1280;

    // The ambient runtime of a thread, as a request's context is in a web server: a runtime runs on
    // one thread, and it makes itself this thread's current one whenever it builds a screen or runs a
    // frame, so every call it makes (a component's hook, a sequence's step) sees it. Two runtimes on two
    // threads each see their own; two on one thread take turns, each current while it works.
    [ThreadStatic] static GameRuntime? _current;
    /// <summary>The runtime working on this thread (set while it builds screens and runs frames).</summary>
    public static GameRuntime? Current => _current;

    readonly Dictionary<Type, object> _session = new();

    readonly List<Sequence> _sequences = new();
    readonly List<Component> _frameComponents = new();
    readonly List<Node> _destroyed = new();
    List<(Node? node, float x, float y, bool byKey)> _taps = new(), _delivering = new();
    readonly HashSet<string> _logged = new();
    readonly List<string> _log = new();
    readonly Action<string>? _logSink;
    string? _pendingScreen;
    /// <summary>Layouts being built: what they show is not a panel the player opened.</summary>
    int _building;
    long _sequenceOrder;
    int _randomCount;

    public GameRuntime(RuntimeOptions options)
    {
        Store = options.Store;
        Data = options.Data;
        Seed = options.Seed;
        Date = options.Date;
        Poster = options.Poster ?? new Net.UnreachablePoster();
        _logSink = options.Log;
        AwaitRequests = options.AwaitRequests;
        Sound = new Audio.SoundBoard(options.Sound, Seed, Log);
        Layouts = options.Layouts ?? new LayoutLibrary(Data.Root);
        Pictures = options.Pictures ?? new PictureCatalogue(Data.Root);
        Pictures.Log = Log;
        foreach (var a in options.ComponentAssemblies) Types.RegisterAssembly(a);
        _current = this;
        if (options.WarmUpCode) CodeWarmup.Start(options.ComponentAssemblies);
    }

    public IStore Store { get; }
    public IDataFolder Data { get; }
    public int? Seed { get; }
    public ILocalDate Date { get; }
    public Net.IFormPoster Poster { get; }
    /// <summary>The effects and music: silent when the runtime was given no sound device.</summary>
    public Audio.SoundBoard Sound { get; }
    public LayoutLibrary Layouts { get; }
    public PictureCatalogue Pictures { get; }
    public ComponentTypes Types { get; } = new();
    /// <summary>The components of the current screen that others find by type; emptied when the screen is dropped.</summary>
    public ScreenServices Services { get; } = new();

    /// <summary>This runtime's own object of that type, made when first asked for and kept across
    /// screens for as long as the runtime runs (what a game session remembers, not a screen).</summary>
    public T Session<T>() where T : class, new()
    {
        if (_session.TryGetValue(typeof(T), out var kept)) return (T)kept;
        var made = new T();
        _session[typeof(T)] = made;
        return made;
    }
    /// <summary>A sequence waiting on a request holds its frame until the request is answered (see
    /// <see cref="RuntimeOptions.AwaitRequests"/>); set by the clock of scripted play without a window.</summary>
    public bool AwaitRequests { get; set; }

    /// <summary>The root of the current screen, 720 x 1280.</summary>
    public Node? Screen { get; private set; }
    public string ScreenName { get; private set; } = "";
    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Real seconds run so far.</summary>
    public double Time { get; private set; }
    /// <summary>The input field that takes typed text, if any.</summary>
    public Node? FocusedInput { get; private set; }
    /// <summary>Lines written to the debug log.</summary>
    public IReadOnlyList<string> LogLines => _log;
    /// <summary>Raised before a screen's nodes are dropped (and its <see cref="Services"/> emptied).</summary>
    public event Action? ScreenUnloading;
    /// <summary>Raised after a screen has been built and its components created.</summary>
    public event Action<string>? ScreenLoaded;
    /// <summary>Raised for every action the guard abandons, each time (the debug log keeps only the
    /// first of each kind). A listener's own fault is not the game's: it is dropped.</summary>
    public event Action<GuardFailure>? ActionFailed;
    /// <summary>A screen load has been asked for and happens after this frame.</summary>
    public string? PendingScreen => _pendingScreen;

    /// <summary>Asks for a screen; it replaces the current one between frames.</summary>
    public void LoadScreen(string name) => _pendingScreen = name;

    /// <summary>The game has asked its host to close (a close control was tapped).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close once this frame is over.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Replaces the current screen now. Only the store survives. What the new screen's
    /// components write as they are created is committed together, with the frame when there is one.</summary>
    public bool LoadScreenNow(string name)
    {
        bool inFrame = InFrame;
        InFrame = true;
        Store.BeginBatch();
        try { return BuildScreen(name); }
        finally
        {
            EndBatch();
            InFrame = inFrame;
        }
    }

    /// <summary>A frame, or a screen load between frames, is under way: the writes made now belong
    /// together and are committed together at its end.</summary>
    public bool InFrame { get; private set; }

    bool BuildScreen(string name)
    {
        _current = this;
        _pendingScreen = null;
        Template? t;
        try { t = Layouts.Get(name); }
        catch (Exception e) when (e is Tower.Engine.Layouts.LayoutException or System.Text.Json.JsonException or IOException)
        {
            // a broken layout file keeps the player on the screen they are on
            Log($"screen \"{name}\" cannot be read: {e.Message}");
            return false;
        }
        if (t == null) { Log($"no screen \"{name}\""); return false; }
        ScreenUnloading?.Invoke();
        Services.Clear();
        if (Screen != null) MarkDestroyed(Screen);
        _sequences.Clear();
        _taps.Clear();
        _destroyed.Clear();
        FocusedInput = null;
        bool replacing = Screen != null;
        Screen = null;
        Motion.Clear();
        var b = new LayoutBuilder(this);
        _building++;
        Node root;
        try { root = b.Build(t.Root, null); }
        finally { _building--; }
        root.Rect = new Rect(0, 0, CanvasWidth, CanvasHeight);
        foreach (var p in b.Problems) Log("layout: " + p);
        Screen = root;
        ScreenName = name;
        _screenBuiltFrame = FrameCount;
        // a screen that replaces another comes out of a short fade; the first one the window opens on does not
        ScreenCover = replacing ? 1 : 0;
        AwakeAll(b.Created);
        ScreenLoaded?.Invoke(name);
        return true;
    }

    /// <summary>Creates a node from a template under a parent; when a position is given the node's
    /// centre is put there (canvas pixels). The components' creation hooks run at once.</summary>
    public Node Instantiate(Template template, Node parent, (float X, float Y)? position = null, string? name = null)
    {
        // builders are kept for the next copy; one made in a copy's Awake takes another
        var b = _builders.Count > 0 ? _builders.Pop() : new LayoutBuilder(this);
        _building++;
        Node node;
        try { node = b.Build(template.Root, parent); }
        finally { _building--; }
        foreach (var p in b.Problems) Log("layout: " + p);
        if (name != null) node.Name = name;
        if (position is { } pos) node.Position = pos;
        AwakeAll(b.Created);
        b.Reset();
        _builders.Push(b);
        return node;
    }

    readonly Stack<LayoutBuilder> _builders = new();

    /// <summary>Builds a template detached from any screen, reporting every problem; used by the layout check.</summary>
    public List<string> Check(string name)
    {
        var t = Layouts.Get(name);
        if (t == null) return [$"no layout \"{name}\""];
        var b = new LayoutBuilder(this);
        _building++;
        try { b.Build(t.Root, null); }
        finally { _building--; }
        return b.Problems;
    }

    void AwakeAll(List<Component> created)
    {
        foreach (var c in created) c.CreatedFrame = FrameCount;
        foreach (var c in created)
        {
            if (c.Node.IsDestroyed) continue;
            c.AwakeDone = true;
            Guard(c, "Awake", AwakeOf);
        }
    }

    internal void Created(Component c)
    {
        c.CreatedFrame = FrameCount;
        c.AwakeDone = true;
        Guard(c, "Awake", AwakeOf);
    }

    /// <summary>Destroys a node and everything under it; it is removed at the end of the frame.</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed) return;
        MarkDestroyed(node);
        _destroyed.Add(node);
        if (FocusedInput != null && FocusedInput.IsDestroyed) FocusedInput = null;
    }

    /// <summary>A node that holds back the screen behind it (a dialog, a panel) has been shown.</summary>
    internal void PanelShown(Node n)
    {
        if (_building != 0 || !n.BlocksTaps || n.IsDestroyed) return;
        Sound.PanelOpened();
        if (FrameCount <= _screenBuiltFrame) return;
        // it opens with a short pop and fade; taps reach it at once
        Motion.Finish(n);
        n.Lingering = 0;
        Motion.Start(n, TweenProperty.Scale, PanelOpeningScale, 1, PanelMotionSeconds, Ease.OutBack);
        Motion.Start(n, TweenProperty.Alpha, 0.2f, 1, PanelMotionSeconds * 0.8f, Ease.OutQuad);
    }

    /// <summary>A panel has been hidden: it is drawn fading out for a moment, already closed to taps
    /// and to the game.</summary>
    internal void PanelHidden(Node n)
    {
        if (_building != 0 || n.IsDestroyed || FrameCount <= _screenBuiltFrame) return;
        Motion.Finish(n);
        n.Scale = 1;
        n.Alpha = 1;
        Motion.Start(n, TweenProperty.Lingering, 1, 0, PanelMotionSeconds * 0.8f, Ease.InQuad);
    }

    /// <summary>Seconds a panel takes to open or to close, and the size it opens from.</summary>
    public const float PanelMotionSeconds = 0.16f;
    const float PanelOpeningScale = 0.92f;

    /// <summary>Seconds the cover over a new screen takes to clear.</summary>
    public const float ScreenFadeSeconds = 0.25f;

    /// <summary>The motion of panels and screens, on real time: panels opening and closing; the game
    /// may add its own (a settlement's count-up).</summary>
    public Tweens Motion { get; } = new();

    /// <summary>How dark the cover over a screen just opened still is, 1 at its first frame, 0 once
    /// it has cleared. The screen under it is whole and takes taps from its first frame.</summary>
    public float ScreenCover { get; private set; }

    long _screenBuiltFrame = -1;

    static void MarkDestroyed(Node n)
    {
        n.IsDestroyed = true;
        foreach (var c in n.Children) MarkDestroyed(c);
    }

    /// <summary>Raised when the store's commits start failing, with the reason. The writes stay held
    /// and visible, and every later frame's commit tries them again; <see cref="StoreError"/> says why
    /// until one succeeds.</summary>
    public event Action<string>? StoreFailed;

    /// <summary>Why the store's last commit failed; null while every write has reached the disk.</summary>
    public string? StoreError => Store.CommitError;

    /// <summary>The store's commits are failing because the disk is full.</summary>
    public bool StoreOutOfSpace => Store.CommitError != null && Store.OutOfSpace;

    bool _storeFailing;

    void EndBatch()
    {
        bool ok = Store.EndBatch();
        if (ok) { _storeFailing = false; return; }
        if (_storeFailing || Store.CommitError is not { } error) return;
        _storeFailing = true;
        Log("the store could not be written: " + error);
        StoreFailed?.Invoke(error);
    }

    /// <summary>Runs one frame of the given real duration; its store writes are committed at its end.</summary>
    public void Frame(float dt)
    {
        _current = this;
        InFrame = true;
        var counted = Allocations;
        counted?.Begin();
        Store.BeginBatch();
        try { RunFrame(dt); }
        finally
        {
            counted?.End(FrameAllocations.ScreenLoads);
            EndBatch();
            counted?.End(FrameAllocations.Commit);
            InFrame = false;
        }
        Sound.EndFrame(dt);
        counted?.End(FrameAllocations.Sound);
    }

    /// <summary>When set, what each part of a frame allocates is summed there (for the benchmark).</summary>
    public FrameAllocations? Allocations { get; set; }

    void RunFrame(float dt)
    {
        FrameCount++;
        Time += dt;

        // 1. taps
        if (_taps.Count > 0)
        {
            // the frame's taps move to a list of their own (kept between frames), so a tap made while
            // one is delivered waits for the next frame
            (_delivering, _taps) = (_taps, _delivering);
            foreach (var (node, x, y, byKey) in _delivering)
                Deliver(node ?? HitTest(x, y), byKey);
            _delivering.Clear();
        }
        var counted = Allocations;
        counted?.End(FrameAllocations.Taps);

        // 2. per-frame calls in tree order; components created this frame wait for the next
        if (Screen != null)
        {
            _frameComponents.Clear();
            Collect(Screen);
            foreach (var c in _frameComponents)
            {
                if (!c.Enabled || c.CreatedFrame >= FrameCount || !c.AwakeDone || !c.Node.ActiveInHierarchy) continue;
                long before = counted != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                // the guard written out here, so the per-frame path allocates nothing
                try { c.Update(dt); }
                catch (Exception e) { Report(c, "Update", e); }
                counted?.Component(c, before);
            }
            _frameComponents.Clear();
        }
        counted?.End(FrameAllocations.Updates);

        // 3. timed sequences whose wait is over, in the order they were started
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (!s.Running) continue;
            if (s.Owner.Node.IsDestroyed) { s.Stopped = true; continue; }
            if (s.WaitFrame >= FrameCount || !IsOver(s)) continue;
            Step(s);
        }
        _sequences.RemoveAll(s => !s.Running || s.Owner.Node.IsDestroyed);
        counted?.End(FrameAllocations.Sequences);

        // motion of panels and the cover of a new screen, on real time
        Motion.Advance(dt);
        if (ScreenCover > 0) ScreenCover = MathF.Max(0, ScreenCover - dt / ScreenFadeSeconds);

        // 4. destroyed nodes leave the tree
        if (_destroyed.Count > 0)
        {
            foreach (var n in _destroyed) { n.DetachFromParent(); n.RemoveComponentsOnDestroy(); }
            _destroyed.Clear();
        }
        counted?.End(FrameAllocations.Removals);

        if (_pendingScreen != null) LoadScreenNow(_pendingScreen);
    }

    void Collect(Node n)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        // indexed, not foreach: the list is read through its interface, whose enumerator is an object
        var components = n.Components;
        for (int i = 0; i < components.Count; i++) _frameComponents.Add(components[i]);
        var kids = n.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i]);
    }

    bool IsOver(Sequence s) => s.Current switch
    {
        null => true,
        Wait.SecondsWait => Time + 1e-6 >= s.ResumeAt,
        Wait.TaskWait tw => tw.Task.IsCompleted || (AwaitRequests && Answered(tw.Task)),
        Wait.ConditionWait cw => GuardValue(s.Owner, cw.Condition),
        _ => true,
    };

    /// <summary>Waits for a request's answer (its own time-out ends it); false only if even that hangs.</summary>
    static bool Answered(Task task)
    {
        try { task.Wait(TimeSpan.FromMinutes(2)); } catch (AggregateException) { }
        return task.IsCompleted;
    }

    internal Sequence StartSequence(Component owner, IEnumerator<Wait?> steps)
    {
        var s = new Sequence(owner, steps, _sequenceOrder++);
        _sequences.Add(s);
        Step(s);
        return s;
    }

    void Step(Sequence s)
    {
        bool more = false;
        try { more = s.Steps.MoveNext(); }
        catch (Exception e) { Report(s.Owner, "sequence", e); }
        if (!more) { s.Finished = true; return; }
        s.Current = s.Steps.Current;
        s.WaitFrame = FrameCount;
        if (s.Current is Wait.SecondsWait sw) s.ResumeAt = Time + sw.Duration;
    }

    internal void StopSequencesOf(Component c)
    {
        foreach (var s in _sequences) if (s.Owner == c) s.Stopped = true;
    }

    /// <summary>A running sequence waits for a task (a file read, a server request) that is not done yet.</summary>
    public bool WaitingOnTasks
    {
        get
        {
            foreach (var s in _sequences)
                if (s.Running && s.Current is Wait.TaskWait tw && !tw.Task.IsCompleted) return true;
            return false;
        }
    }

    /// <summary>The tasks running sequences wait for that are not done yet (file reads, server requests).</summary>
    public List<Task> PendingTasks()
    {
        var list = new List<Task>();
        foreach (var s in _sequences)
            if (s.Running && s.Current is Wait.TaskWait tw && !tw.Task.IsCompleted) list.Add(tw.Task);
        return list;
    }

    /// <summary>Sequences still running, for tests and diagnostics.</summary>
    public int RunningSequences => _sequences.Count(s => s.Running);

    /// <summary>
    /// Collects and compacts what loading a screen left behind (the tables, the layouts), at a moment
    /// the player does not see, such as under the loading cover. Otherwise the first collections of the
    /// battle would move all of it, a few milliseconds each, in frames of the fight.
    /// </summary>
    public void CompactMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>A random source: fixed by the seed setting, or freshly seeded.</summary>
    public Random NewRandom() => Seed is { } seed ? new Random(unchecked(seed * 7919 + ++_randomCount * 104729)) : new Random();

    /// <summary>Runs one action of a component; an exception abandons it and is logged once.</summary>
    public void Guard(Component c, string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(c, hook, e); }
    }

    /// <summary>Runs one hook of a component that the runtime names once for all (no delegate made
    /// on each call); an exception abandons it and is logged once.</summary>
    void Guard(Component c, string hook, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { Report(c, hook, e); }
    }

    static readonly Action<Component> AwakeOf = static c => c.Awake();

    bool GuardValue(Component c, Func<bool> f)
    {
        try { return f(); }
        catch (Exception e) { Report(c, "sequence", e); return false; }
    }

    void Report(Component c, string hook, Exception e)
    {
        var path = c.Node?.Path ?? "?";
        if (ActionFailed is { } listeners)
        {
            try { listeners(new GuardFailure(c.GetType().Name, path, hook, e)); }
            catch (Exception) { /* a listener's fault must not end the game's frame */ }
        }
        var key = $"{c.GetType().Name}|{path}|{hook}|{e.GetType().Name}|{e.Message}";
        if (!_logged.Add(key)) return;
        var where = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        Log($"{c.GetType().Name} at {path} ({hook}): {e.GetType().Name}: {e.Message} {where}");
    }

    /// <summary>Writes one line to the debug log.</summary>
    public void Log(string line)
    {
        _log.Add(line);
        if (_log.Count > 1000) _log.RemoveRange(0, 500);
        _logSink?.Invoke(line);
    }
}
