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

    readonly MonkeyOptions options;
    readonly Random random;
    readonly MonkeyAccounts accounts;
    readonly MonkeyGame game;
    readonly ActionLog actions = new();
    readonly Findings findings;
    readonly ScreenView view = new();
    readonly FrameFacts facts;
    readonly MonkeyPlayer player;
    readonly GuardWatcher guard;
    readonly RestartWatcher restarts;
    readonly List<IWatcher> watchers;
    readonly Stopwatch wall = new();
    long frames, loads;
    double time, lastSample, nextKill;
    string? crashed;
    string lastScreen = "";
    bool stopped;

    public MonkeyRun(MonkeyOptions options)
    {
        this.options = options;
        random = new Random(options.Seed);
        accounts = new MonkeyAccounts(new Random(unchecked(options.Seed * 31 + 17)));
        Report = new MonkeyReport { Seed = options.Seed, Kill = options.Kill };
        // between a kill and the next start there is no runtime: the screen is the one the game was killed on
        findings = new Findings(() => (frames, time, game?.Runtime?.ScreenName ?? lastScreen, actions.Last));
        facts = new FrameFacts(view);
        player = new MonkeyPlayer(random, actions, Report);
        guard = new GuardWatcher(findings);
        restarts = new RestartWatcher(findings, Report);
        watchers =
        [
            guard,
            new StallWatcher(findings, options.StallSeconds),
            new StuckWatcher(findings, options.StuckSeconds),
            new StoreWatcher(findings, accounts.Served),
            restarts,
            new RunTally(Report),
        ];
        game = new MonkeyGame(options, accounts, line => guard.Logged(line));
        nextKill = NextKillGap();
    }

    public MonkeyReport Report { get; }
    public GameRuntime Runtime => game.Runtime;
    public IReadOnlyList<Finding> Findings => findings.All;

    /// <summary>Starts the game on its first screen; false when that screen cannot be built.</summary>
    public bool Start()
    {
        wall.Start();
        return StartGame();
    }

    bool StartGame()
    {
        bool built = game.Start(rt =>
        {
            rt.ScreenLoaded += name =>
            {
                loads++;
                actions.Add(frames, $"screen \"{name}\" loaded");
                Report.Screens[name] = Report.Screens.GetValueOrDefault(name) + 1;
            };
            foreach (var w in watchers) w.Attach(rt);
        });
        if (!built)
        {
            findings.Report(GuardWatcher.Kind, $"the first screen \"{options.FirstScreen}\" cannot be built");
            stopped = true;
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
        if (stopped || time >= options.Seconds - 1e-9) return false;
        if (options.Kill && time >= nextKill)
        {
            nextKill = time + NextKillGap();
            Report.Kills++;
            Restart("killed at random");
            if (options.StopAtFirstFinding && findings.All.Count > 0) return false;
        }
        foreach (var t in Runtime.PendingTasks())
        {
            if (accounts.Owns(t)) continue;
            try { t.Wait(TimeSpan.FromSeconds(10)); }
            catch (AggregateException) { /* a read that fails is the game's to handle */ }
        }
        accounts.Tick(time);
        // the view is the screen as the last frame left it; the action belongs to the next frame
        player.BeforeFrame(Runtime, view.Read(Runtime, frames), frames + 1);
        return true;
    }

    /// <summary>Runs one frame and lets the watchers look at it.</summary>
    public void Frame(float dt)
    {
        // counted before it runs: what the frame itself reports names it
        frames++;
        time += dt;
        try { Runtime.Frame(dt); }
        catch (Exception e)
        {
            // nothing may escape a frame: in the game this ends the program
            findings.Report("crash", $"{e.GetType().Name} escaped the frame: {e.Message}", e.StackTrace?.Split('\n').FirstOrDefault()?.Trim());
            crashed = "the frame threw";
        }
        AfterFrame();
    }

    void AfterFrame()
    {
        lastScreen = Runtime.ScreenName;
        facts.Runtime = Runtime;
        facts.Store = game.Store;
        facts.Frame = frames;
        facts.Time = time;
        facts.Tapped = player.Tapped;
        facts.Loads = loads;
        facts.Sample = time - lastSample >= SampleEvery - 1e-9;
        if (facts.Sample)
        {
            facts.SampleSpan = time - lastSample;
            lastSample = time;
        }
        facts.RestartWanted = crashed;
        crashed = null;
        foreach (var w in watchers) w.AfterFrame(facts);
        // a close control ends the game; the player opens it again
        if (Runtime.QuitRequested) facts.RestartWanted ??= "closed by its own control";
        if (facts.RestartWanted is { } why)
        {
            Report.Restarts++;
            Restart(why);
        }
        if (options.StopAtFirstFinding && findings.All.Count > 0) stopped = true;
    }

    void Restart(string why)
    {
        restarts.BeforeKill(game.Store);
        game.Reopen();
        restarts.AfterReopen(game.Store);
        actions.Add(frames, $"restarted the game ({why})");
        StartGame();
    }

    /// <summary>Mostly 1/60 s; now and then a slow frame, up to the window's 0.1 s cap.</summary>
    float NextFrameSeconds()
    {
        int r = random.Next(100);
        return r < 90 ? 1f / 60 : r < 98 ? (float)(1.0 / 60 + random.NextDouble() * (0.05 - 1.0 / 60)) : 0.1f;
    }

    double NextKillGap() => options.KillEvery * (0.2 + 1.6 * random.NextDouble());

    /// <summary>The summary as it stands.</summary>
    public MonkeyReport Finish()
    {
        wall.Stop();
        Report.GameSeconds = time;
        Report.WallSeconds = wall.Elapsed.TotalSeconds;
        Report.Frames = frames;
        Report.Findings = findings.All;
        Report.AccountRequests = accounts.Requests;
        Report.AccountsCreated = accounts.Created;
        Report.LogIns = accounts.LogIns;
        return Report;
    }

    public void Dispose() => game.Dispose();
}
