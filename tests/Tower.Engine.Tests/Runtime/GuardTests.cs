using Tower.Engine.Runtime;

namespace Tower.Engine.Tests.Runtime;

[Collection("Journal")]
public class GuardTests : IDisposable
{
    readonly TestContent _content = new(("Main", """
        { "name": "Main", "children": [
          { "name": "Bad", "rect": [0, 0, 100, 100], "components": [ { "class": "TapProbe", "fields": { "Tag": "bad", "ThrowInUpdate": true, "ThrowOnTap": true } } ] },
          { "name": "Good", "components": [ { "class": "Probe", "fields": { "Tag": "good" } } ] } ] }
        """));

    public GuardTests() => Journal.Lines.Clear();
    public void Dispose() => _content.Dispose();

    sealed class Crasher : Component
    {
        public int After;
        public IEnumerable<Wait?> Steps()
        {
            yield return null;
            throw new FormatException("bad data");
        }
        public IEnumerable<Wait?> Other()
        {
            while (true) { After++; yield return null; }
        }
    }

    [Fact]
    public void A_failing_update_is_logged_once_with_class_and_path_and_the_game_goes_on()
    {
        var host = _content.Host();
        host.Start("Main");
        host.Frames(10);
        var good = host.Node("Good").Get<Probe>()!;
        Assert.Equal(10, good.Updates);
        Assert.Equal(10, host.Node("Bad").Get<TapProbe>()!.Updates);
        var line = Assert.Single(host.Runtime.LogLines);
        Assert.Contains("TapProbe", line);
        Assert.Contains("/Main/Bad", line);
        Assert.Contains("broken bad", line);
    }

    [Fact]
    public void A_failing_tap_abandons_only_that_tap()
    {
        var host = _content.Host();
        host.Start("Main");
        host.Click(10, 10);
        host.Click(10, 10);
        Assert.Equal(2, host.Node("Bad").Get<TapProbe>()!.Taps);
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("OnTap") && l.Contains("tap failed"));
    }

    [Fact]
    public void A_failing_sequence_step_ends_that_sequence_only()
    {
        var host = _content.Host();
        host.Start("Main");
        var c = host.Node("Good").AddComponent<Crasher>();
        var broken = c.StartSequence(c.Steps());
        var fine = c.StartSequence(c.Other());
        host.Frames(5);
        Assert.False(broken.Running);
        Assert.True(fine.Running);
        Assert.Equal(6, c.After);
        Assert.Contains(host.Runtime.LogLines, l => l.Contains("Crasher") && l.Contains("bad data"));
    }

    [Fact]
    public void Every_abandoned_action_is_announced_each_time_though_logged_once()
    {
        var host = _content.Host();
        host.Start("Main");
        var seen = new List<GuardFailure>();
        host.Runtime.ActionFailed += seen.Add;
        host.Runtime.ActionFailed += _ => throw new InvalidOperationException("a broken listener");
        host.Frames(3);
        host.Click(10, 10);
        var c = host.Node("Good").AddComponent<Crasher>();
        c.StartSequence(c.Steps());
        host.Frames(2);

        Assert.Equal(6, seen.Count(f => f is { Component: "TapProbe", NodePath: "/Main/Bad", Hook: "Update" }));
        var tap = Assert.Single(seen, f => f.Hook == "OnTap");
        Assert.Equal("tap failed", tap.Exception.Message);
        var step = Assert.Single(seen, f => f.Hook == "sequence");
        Assert.Equal("Crasher at /Main/Good (sequence): FormatException: bad data", step.Key);
        // the log still keeps one line per kind of fault, and the broken listener stopped nothing
        Assert.Equal(3, host.Runtime.LogLines.Count);
        Assert.Equal(6, host.Node("Good").Get<Probe>()!.Updates);
    }

    [Fact]
    public void The_tasks_sequences_wait_for_are_listed_until_they_are_done()
    {
        var host = _content.Host();
        host.Start("Main");
        var c = host.Node("Good").AddComponent<Crasher>();
        var reply = new TaskCompletionSource<string>();
        c.StartSequence(WaitFor(reply.Task));
        Assert.Same(reply.Task, Assert.Single(host.Runtime.PendingTasks()));
        reply.SetResult("done");
        Assert.Empty(host.Runtime.PendingTasks());

        static IEnumerable<Wait?> WaitFor(Task t) { yield return Wait.For(t); }
    }
}
