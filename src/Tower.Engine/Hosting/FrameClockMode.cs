namespace Tower.Engine.Hosting;

/// <summary>How a <see cref="FrameClock"/> measures the frames it hands out.</summary>
public enum FrameClockMode
{
    /// <summary>Frames of a set duration, run one after another as fast as the machine allows
    /// (the tests, the monkey, the benchmarks).</summary>
    FixedStep,
    /// <summary>Frames as long as the real time between them, capped at <see cref="FrameClock.MaxFrame"/>
    /// (the window, a headless run without a script).</summary>
    RealTime,
    /// <summary>Fixed steps as fast as possible, but real time while the game waits for a request, and a
    /// sequence waiting on a request holds its frame until the answer is in: scripted play without a
    /// window, which so makes the same writes on the same frames however loaded the machine is.</summary>
    AwaitRequests,
}
