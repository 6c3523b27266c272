using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

[Collection("Journal")]
public class SequenceTests : IDisposable
{
    readonly TestContent _content = new(("Main", """{ "name": "Main", "children": [ { "name": "Holder" } ] }"""));
    public void Dispose() => _content.Dispose();

    sealed class Waiter : Component
    {
        public readonly List<(string what, long frame, double time)> Marks = new();
        public Func<IEnumerable<Wait?>>? Steps;
        public void Mark(string what) => Marks.Add((what, Runtime.FrameCount, Runtime.Time));
    }

    Waiter Make(Engine.Hosting.HeadlessHost host, Func<Waiter, IEnumerable<Wait?>> steps)
    {
        // a sequence runs at once up to its first wait
        var node = host.Node("Holder");
        var comp = node.AddComponent<Waiter>();
        comp.Steps = () => steps(comp);
        comp.StartSequence(comp.Steps());
        return comp;
    }

    [Theory]
    [InlineData(1f / 60f, 3.0, 180)]
    [InlineData(1f / 30f, 3.0, 90)]
    [InlineData(0.5f, 0.8, 2)]
    public void Seconds_are_real_frame_time(float frame, double wait, int expectedFrames)
    {
        var host = _content.Host();
        host.FrameSeconds = frame;
        host.Start("Main");
        var w = Make(host, c => Steps(c, wait));
        host.Frames(expectedFrames - 1);
        Assert.Single(w.Marks);
        host.Frames(1);
        Assert.Equal(2, w.Marks.Count);
        Assert.Equal(expectedFrames, w.Marks[1].frame);

        static IEnumerable<Wait?> Steps(Waiter c, double s)
        {
            c.Mark("start");
            yield return Wait.Seconds(s);
            c.Mark("done");
        }
    }

    [Fact]
    public void Null_waits_one_frame_and_a_completed_task_is_seen_only_on_a_later_frame()
    {
        var host = _content.Host();
        host.Start("Main");
        host.Frames(3);
        var w = Make(host, Steps);
        Assert.Equal(["start"], w.Marks.Select(m => m.what));
        host.Frames(1);
        Assert.Equal(["start", "next"], w.Marks.Select(m => m.what));
        host.Frames(1);
        Assert.Equal(["start", "next", "task"], w.Marks.Select(m => m.what));
        Assert.Equal(w.Marks[1].frame + 1, w.Marks[2].frame);

        static IEnumerable<Wait?> Steps(Waiter c)
        {
            c.Mark("start");
            yield return null;
            c.Mark("next");
            yield return Wait.For(Task.FromResult("done"));
            c.Mark("task");
        }
    }

    [Fact]
    public void A_sequence_ends_with_its_node()
    {
        var host = _content.Host();
        host.Start("Main");
        var w = Make(host, Steps);
        host.Frames(2);
        Assert.Equal(3, w.Marks.Count);
        host.Runtime.Destroy(host.Node("Holder"));
        host.Frames(10);
        Assert.Equal(3, w.Marks.Count);
        Assert.Equal(0, host.Runtime.RunningSequences);

        static IEnumerable<Wait?> Steps(Waiter c)
        {
            while (true)
            {
                c.Mark("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void Sequences_resume_in_the_order_they_were_started()
    {
        var host = _content.Host();
        host.Start("Main");
        var order = new List<string>();
        var first = host.Node("Holder").AddComponent<Waiter>();
        var second = host.Node("Holder").AddComponent<Waiter>();
        second.StartSequence(Named("second"));
        first.StartSequence(Named("first"));
        order.Clear();
        host.Frames(1);
        Assert.Equal(["second", "first"], order);

        IEnumerable<Wait?> Named(string n)
        {
            order.Add(n);
            yield return Wait.Seconds(0);
            order.Add(n);
        }
    }
}
