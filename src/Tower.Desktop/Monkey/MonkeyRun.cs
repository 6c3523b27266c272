using System.Diagnostics;
using Tower.Desktop.Monkey.Watchers;
using Tower.Desktop.Window;
using Tower.Engine.Hosting;
using Tower.Engine.Runtime;

namespace Tower.Desktop.Monkey;

/// <summary>
/// One monkey run: the game, the monkey's hands, and the watchers that look at every frame. Headless
/// it runs frames as fast as the machine allows until its game time is up; in the window it drives
/// the window's frames. Frames mostly last 1/60 s, now and then longer, as a busy machine's do. A task
/// the game waits for (a file read) is let finish before the next frame, so a seed always plays the
/// same game; the account service answers after delays of game time.
/// </summary>
public sealed class MonkeyRun : IFrameDriver, IDisposable
{
    const double SampleEvery = 0.25;

    readonly MonkeyOptions _options;
    readonly Random _random;
    readonly MonkeyAccounts _accounts;
    readonly MonkeyGame _game;
    readonly ActionLog _actions = new();
    readonly Findings _findings;
    readonly ScreenView _view = new();
    readonly FrameFacts _facts;
    readonly MonkeyPlayer _player;
    readonly GuardWatcher _guard;
    readonly RestartWatcher _restarts;
    readonly List<IWatcher> _watchers;
    readonly Stopwatch _wall = new();
    long _frames, _loads;
    double _time, _lastSample, _nextKill;
    string? _crashed;
    string _lastScreen = "";
    bool _stopped;

    public MonkeyRun(MonkeyOptions options)
    {
        this._options = options;
        _random = new Random(options.Seed);
        _accounts = new MonkeyAccounts(new Random(unchecked(options.Seed * 31 + 17)));
        Report = new MonkeyReport { Seed = options.Seed, Kill = options.Kill };
        // between a kill and the next start there is no runtime: the screen is the one the game was killed on
        _findings = new Findings(() => (_frames, _time, _game?.Runtime?.ScreenName ?? _lastScreen, _actions.Last));
        _facts = new FrameFacts(_view);
        _player = new MonkeyPlayer(_random, _actions, Report);
        _guard = new GuardWatcher(_findings);
        _restarts = new RestartWatcher(_findings, Report);
        _watchers =
        [
            _guard,
            new StallWatcher(_findings, options.StallSeconds),
            new StuckWatcher(_findings, options.StuckSeconds),
            new StoreWatcher(_findings, _accounts.Served),
            _restarts,
            new RunTally(Report),
        ];
        _game = new MonkeyGame(options, _accounts, line => _guard.Logged(line));
        _nextKill = NextKillGap();
    }

    public MonkeyReport Report { get; }
    public GameRuntime Runtime => _game.Runtime;
    public IReadOnlyList<Finding> Findings => _findings.All;

    /// <summary>Starts the game on its first screen; false when that screen cannot be built.</summary>
    public bool Start()
    {
        _wall.Start();
        return StartGame();
    }

    bool StartGame()
    {
        bool built = _game.Start(rt =>
        {
            rt.ScreenLoaded += name =>
            {
                _loads++;
                _actions.Add(_frames, $"screen \"{name}\" loaded");
                Report.Screens[name] = Report.Screens.GetValueOrDefault(name) + 1;
            };
            foreach (var w in _watchers) w.Attach(rt);
        });
        if (!built)
        {
            _findings.Report(GuardWatcher.Kind, $"the first screen \"{_options.FirstScreen}\" cannot be built");
            _stopped = true;
        }
        return built;
    }

    /// <summary>Plays headless until the game time is up; returns the summary.</summary>
    public MonkeyReport RunHeadless()
    {
        if (Start())
            new FrameLoop(() => Runtime, FrameClock.FixedStep(NextFrameSeconds)) { BeforeFrame = BeforeFrame, RunFrame = Frame }.Run();
        return Finish();
    }

    /// <summary>Before a frame: a kill when one is due, the game's file reads finished, the account
    /// service's due replies, the monkey's action. False when the run is over.</summary>
    public bool BeforeFrame()
    {
        if (_stopped || _time >= _options.Seconds - 1e-9) return false;
        if (_options.Kill && _time >= _nextKill)
        {
            _nextKill = _time + NextKillGap();
            Report.Kills++;
            Restart("killed at random");
            if (_options.StopAtFirstFinding && _findings.All.Count > 0) return false;
        }
        foreach (var t in Runtime.PendingTasks())
        {
            if (_accounts.Owns(t)) continue;
            try { t.Wait(TimeSpan.FromSeconds(10)); }
            catch (AggregateException) { /* a read that fails is the game's to handle */ }
        }
        _accounts.Tick(_time);
        // the view is the screen as the last frame left it; the action belongs to the next frame
        _player.BeforeFrame(Runtime, _view.Read(Runtime, _frames), _frames + 1);
        return true;
    }

    /// <summary>Runs one frame and lets the watchers look at it.</summary>
    public void Frame(float dt)
    {
        // counted before it runs: what the frame itself reports names it
        _frames++;
        _time += dt;
        try { Runtime.Frame(dt); }
        catch (Exception e)
        {
            // nothing may escape a frame: in the game this ends the program
            _findings.Report("crash", $"{e.GetType().Name} escaped the frame: {e.Message}", e.StackTrace?.Split('\n').FirstOrDefault()?.Trim());
            _crashed = "the frame threw";
        }
        AfterFrame();
    }

    void AfterFrame()
    {
        _lastScreen = Runtime.ScreenName;
        _facts.Runtime = Runtime;
        _facts.Store = _game.Store;
        _facts.Frame = _frames;
        _facts.Time = _time;
        _facts.Tapped = _player.Tapped;
        _facts.Loads = _loads;
        _facts.Sample = _time - _lastSample >= SampleEvery - 1e-9;
        if (_facts.Sample)
        {
            _facts.SampleSpan = _time - _lastSample;
            _lastSample = _time;
        }
        _facts.RestartWanted = _crashed;
        _crashed = null;
        foreach (var w in _watchers) w.AfterFrame(_facts);
        // a close control ends the game; the player opens it again
        if (Runtime.QuitRequested) _facts.RestartWanted ??= "closed by its own control";
        if (_facts.RestartWanted is { } why)
        {
            Report.Restarts++;
            Restart(why);
        }
        if (_options.StopAtFirstFinding && _findings.All.Count > 0) _stopped = true;
    }

    void Restart(string why)
    {
        _restarts.BeforeKill(_game.Store);
        _game.Reopen();
        _restarts.AfterReopen(_game.Store);
        _actions.Add(_frames, $"restarted the game ({why})");
        StartGame();
    }

    /// <summary>Mostly 1/60 s; now and then a slow frame, up to the window's 0.1 s cap.</summary>
    float NextFrameSeconds()
    {
        int r = _random.Next(100);
        return r < 90 ? 1f / 60 : r < 98 ? (float)(1.0 / 60 + _random.NextDouble() * (0.05 - 1.0 / 60)) : 0.1f;
    }

    double NextKillGap() => _options.KillEvery * (0.2 + 1.6 * _random.NextDouble());

    /// <summary>The summary as it stands.</summary>
    public MonkeyReport Finish()
    {
        _wall.Stop();
        Report.GameSeconds = _time;
        Report.WallSeconds = _wall.Elapsed.TotalSeconds;
        Report.Frames = _frames;
        Report.Findings = _findings.All;
        Report.AccountRequests = _accounts.Requests;
        Report.AccountsCreated = _accounts.Created;
        Report.LogIns = _accounts.LogIns;
        return Report;
    }

    public void Dispose() => _game.Dispose();
}
