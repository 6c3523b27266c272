using Tower.Engine.Runtime;

namespace Tower.Engine.Hosting;

/// <summary>
/// The one loop that drives a game's frames, for every host: the window, scripted and unscripted
/// play without a window, the monkey and the tests. Each turn asks the host whether to go on (where a
/// script acts, input is read), takes the frame's duration from the clock, runs the frame, and lets
/// the host look at it (the window draws it). Only the clock differs between hosts.
/// </summary>
public sealed class FrameLoop
{
    readonly Func<GameRuntime> _runtime;

    /// <summary>A loop over a runtime that stays the same.</summary>
    public FrameLoop(GameRuntime runtime, FrameClock clock) : this(() => runtime, clock) { }

    /// <summary>A loop over whatever runtime the host has at the time (the monkey's restarts replace it).</summary>
    public FrameLoop(Func<GameRuntime> runtime, FrameClock clock)
    {
        this._runtime = runtime;
        Clock = clock;
    }

    public FrameClock Clock { get; }
    public GameRuntime Runtime => _runtime();

    /// <summary>Before each frame; false ends the loop. Without one the loop ends when the game asks to close.</summary>
    public Func<bool>? BeforeFrame { get; init; }

    /// <summary>Runs the frame in place of the runtime's own frame (the monkey, which watches it).</summary>
    public Action<float>? RunFrame { get; init; }

    /// <summary>After each frame (the window draws it).</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Frames run by this loop.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs until <see cref="BeforeFrame"/> says stop (or, without one, the game asks to close).</summary>
    public void Run()
    {
        while (Turn()) { }
    }

    /// <summary>Runs at most that many frames; fewer when the loop is told to stop.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && Turn(); i++) { }
    }

    /// <summary>Runs frames while the condition holds (checked before each); stops too when told to.</summary>
    public void RunWhile(Func<bool> condition)
    {
        while (condition() && Turn()) { }
    }

    /// <summary>One turn: ask, time, run, look. False when the loop was told to stop before the frame.</summary>
    bool Turn()
    {
        var rt = _runtime();
        if (Frames == 0) Clock.Starting(rt);
        if (BeforeFrame != null ? !BeforeFrame() : rt.QuitRequested) return false;
        // the host's turn may have replaced the runtime (the monkey's restart)
        rt = _runtime();
        float dt = Clock.Next();
        if (RunFrame != null) RunFrame(dt);
        else rt.Frame(dt);
        Frames++;
        AfterFrame?.Invoke();
        Clock.Ran(_runtime(), dt);
        return true;
    }
}
