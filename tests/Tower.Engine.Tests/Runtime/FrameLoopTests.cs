using System.Diagnostics;
using Tower.Engine.Hosting;
using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

[Collection("Journal")]
public class FrameLoopTests : IDisposable
{
    readonly TestContent _content = new(("Main", """{ "name": "Main", "children": [ { "name": "Holder" } ] }"""));
    public void Dispose() => _content.Dispose();

    sealed class LoopWaiter : Component { }

    GameRuntime Started()
    {
        var host = _content.Host();
        host.Start("Main");
        return host.Runtime;
    }

    [Fact]
    public void A_fixed_step_clock_hands_out_its_step_and_the_host_decides_when_to_stop()
    {
        var rt = Started();
        var steps = new Queue<float>([0.25f, 0.5f, 0.125f]);
        int asked = 0, looked = 0;
        var loop = new FrameLoop(rt, FrameClock.FixedStep(() => steps.Dequeue()))
        {
            BeforeFrame = () => asked++ < 3,
            AfterFrame = () => looked++,
        };
        loop.Run();
        Assert.Equal(3, loop.Frames);
        Assert.Equal(3, rt.FrameCount);
        Assert.Equal(0.875, rt.Time, 6);
        // asked once more than run: the fourth answer ended the loop before its frame
        Assert.Equal(4, asked);
        Assert.Equal(3, looked);
    }

    [Fact]
    public void Without_a_host_check_the_loop_ends_when_the_game_asks_to_close()
    {
        var rt = Started();
        var loop = new FrameLoop(rt, FrameClock.FixedStep())
        {
            RunFrame = dt =>
            {
                rt.Frame(dt);
                if (rt.FrameCount == 5) rt.Quit();
            },
        };
        loop.Run();
        Assert.Equal(5, rt.FrameCount);
        // a counted run stops early too when the game has asked to close
        loop.Run(10);
        Assert.Equal(5, rt.FrameCount);
    }

    [Fact]
    public void Counted_and_conditional_runs_stop_where_they_are_told()
    {
        var rt = Started();
        var loop = new FrameLoop(rt, FrameClock.FixedStep(0.5f)) { BeforeFrame = () => true };
        loop.Run(4);
        Assert.Equal(2.0, rt.Time, 6);
        loop.RunWhile(() => rt.Time < 3.2);
        Assert.Equal(3.5, rt.Time, 6);
        loop.RunWhile(() => false);
        Assert.Equal(7, rt.FrameCount);
    }

    [Theory]
    [InlineData(0.02f, 0.02f)]
    [InlineData(0.5f, FrameClock.MaxFrame)]
    [InlineData(3f, FrameClock.MaxFrame)]
    public void Real_time_from_the_host_is_capped(float measured, float expected)
    {
        var rt = Started();
        new FrameLoop(rt, FrameClock.RealTime(() => measured)) { BeforeFrame = () => rt.FrameCount < 1 }.Run();
        Assert.Equal(expected, (float)rt.Time, 5);
    }

    [Fact]
    public void Real_time_measured_by_the_clock_paces_the_frames_and_follows_the_wall()
    {
        var rt = Started();
        var wall = Stopwatch.StartNew();
        new FrameLoop(rt, FrameClock.RealTime(pauseMs: 10)) { BeforeFrame = () => rt.FrameCount < 5 }.Run();
        wall.Stop();
        // five pauses of 10 ms at least; the game time is the wall time the frames took, no more
        Assert.True(wall.Elapsed.TotalSeconds >= 0.05 - 1e-3, $"the loop took {wall.Elapsed.TotalMilliseconds} ms");
        Assert.InRange(rt.Time, 0.045, wall.Elapsed.TotalSeconds + 1e-3);
    }

    [Fact]
    public void The_clock_that_awaits_requests_holds_a_waiting_sequence_until_the_answer()
    {
        var rt = Started();
        Assert.False(rt.AwaitRequests);
        var answer = new TaskCompletionSource();
        var holder = rt.Screen!.Find("Holder")!.AddComponent<LoopWaiter>();
        long answeredOn = -1;
        holder.StartSequence(Steps());
        IEnumerable<Wait?> Steps()
        {
            yield return Wait.For(answer.Task);
            answeredOn = rt.FrameCount;
        }
        // the answer comes from another thread, after several frames' worth of real time
        _ = Task.Run(async () => { await Task.Delay(150); answer.SetResult(); });
        new FrameLoop(rt, FrameClock.AwaitRequests()) { BeforeFrame = () => rt.FrameCount < 3 }.Run();
        Assert.True(rt.AwaitRequests);
        // the first frame that looked at the sequence waited for the answer: the frame is the same
        // however long the answer took
        Assert.Equal(1, answeredOn);
        Assert.Equal(3, rt.FrameCount);
    }

    [Fact]
    public void A_fixed_step_clock_does_not_wait_for_requests()
    {
        var rt = Started();
        var never = new TaskCompletionSource();
        var holder = rt.Screen!.Find("Holder")!.AddComponent<LoopWaiter>();
        holder.StartSequence(Steps());
        IEnumerable<Wait?> Steps() { yield return Wait.For(never.Task); }
        var wall = Stopwatch.StartNew();
        new FrameLoop(rt, FrameClock.FixedStep()) { BeforeFrame = () => rt.FrameCount < 60 }.Run();
        Assert.False(rt.AwaitRequests);
        Assert.True(rt.WaitingOnTasks);
        Assert.True(wall.Elapsed.TotalSeconds < 0.9, "a second of fixed steps ran in real time");
    }
}
