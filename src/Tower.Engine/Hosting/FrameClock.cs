using System.Diagnostics;
using Tower.Engine.Runtime;

namespace Tower.Engine.Hosting;

/// <summary>
/// The clock of a <see cref="FrameLoop"/>: how long each frame lasts and whether the loop waits
/// between frames. One of three modes (<see cref="FrameClockMode"/>); a host picks its clock and
/// leaves the rest of the loop alone.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The longest frame real time makes: a stall of the machine is not a leap of the game.</summary>
    public const float MaxFrame = 0.1f;
    /// <summary>The frame of the fixed-step clocks unless one is given.</summary>
    public const float DefaultStep = 1f / 60f;

    readonly Func<float>? _step;
    readonly Func<float>? _measured;
    readonly int _pauseMs;
    Stopwatch? _watch;
    double _last;

    FrameClock(FrameClockMode mode, Func<float>? step, Func<float>? measured, int pauseMs)
    {
        Mode = mode;
        this._step = step;
        this._measured = measured;
        this._pauseMs = pauseMs;
    }

    public FrameClockMode Mode { get; }

    /// <summary>Frames of that many seconds, as fast as possible.</summary>
    public static FrameClock FixedStep(float seconds = DefaultStep) => new(FrameClockMode.FixedStep, () => seconds, null, 0);

    /// <summary>Fixed steps whose duration is asked for frame by frame (a test changing it as it goes,
    /// the monkey's now-and-then slow frame), as fast as possible.</summary>
    public static FrameClock FixedStep(Func<float> nextStep) => new(FrameClockMode.FixedStep, nextStep, null, 0);

    /// <summary>Real time. <paramref name="measured"/> is the host's own measure of the last frame (the
    /// window's, which also paces the frames to the display); without one the clock measures itself and
    /// sleeps <paramref name="pauseMs"/> before each frame, so a loop without a display does not spin.</summary>
    public static FrameClock RealTime(Func<float>? measured = null, int pauseMs = 16) =>
        new(FrameClockMode.RealTime, null, measured, measured == null ? pauseMs : 0);

    /// <summary>Steps of that many seconds as fast as possible, real time while a request is under way.</summary>
    public static FrameClock AwaitRequests(float seconds = DefaultStep) => new(FrameClockMode.AwaitRequests, () => seconds, null, 0);

    /// <summary>Called once as the loop starts over a runtime.</summary>
    internal void Starting(GameRuntime runtime)
    {
        if (Mode == FrameClockMode.AwaitRequests) runtime.AwaitRequests = true;
        if (Mode == FrameClockMode.RealTime && _measured == null && _watch == null)
        {
            _watch = Stopwatch.StartNew();
            _last = 0;
        }
    }

    /// <summary>The duration of the next frame; a real-time clock without a host's measure waits first.</summary>
    internal float Next()
    {
        if (Mode != FrameClockMode.RealTime) return _step!();
        if (_measured != null) return Math.Min(_measured(), MaxFrame);
        if (_pauseMs > 0) Thread.Sleep(_pauseMs);
        _watch ??= Stopwatch.StartNew();
        double now = _watch.Elapsed.TotalSeconds;
        float dt = (float)Math.Min(now - _last, MaxFrame);
        _last = now;
        return dt;
    }

    /// <summary>After a frame: while the game waits for a request, a fixed-step clock that awaits
    /// requests lets a frame's real time pass, so the request is given the time the window would give it.</summary>
    internal void Ran(GameRuntime runtime, float dt)
    {
        if (Mode == FrameClockMode.AwaitRequests && runtime.WaitingOnTasks) Thread.Sleep((int)(dt * 1000));
    }
}
