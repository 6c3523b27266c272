namespace Tower.Engine.Runtime;

/// <summary>A running timed sequence: an iterator of waits owned by a component.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait?> steps, long order)
    {
        Owner = owner;
        Steps = steps;
        Order = order;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait?> Steps { get; }
    internal long Order { get; }
    internal Wait? Current { get; set; }
    /// <summary>Frame in which the current wait began; a wait is never over in that same frame.</summary>
    internal long WaitFrame { get; set; }
    internal double ResumeAt { get; set; }
    public bool Stopped { get; internal set; }
    public bool Finished { get; internal set; }
    public bool Running => !Stopped && !Finished;
}
