namespace Tower.Engine.Runtime;

/// <summary>What a timed sequence waits for. A null wait is the next frame.</summary>
public abstract class Wait
{
    /// <summary>Waits a number of seconds of real time, whatever the battle's speed.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds);
    /// <summary>Waits until the task has completed (successfully or not), seen on a later frame.</summary>
    public static Wait For(Task task) => new TaskWait(task);
    /// <summary>Waits until the condition holds, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal sealed class SecondsWait(double seconds) : Wait { public double Duration { get; } = seconds; }
    internal sealed class TaskWait(Task task) : Wait { public Task Task { get; } = task; }
    internal sealed class ConditionWait(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
}
