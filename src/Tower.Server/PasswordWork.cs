using System.Collections.Concurrent;

namespace Tower.Server;

/// <summary>
/// Where password hashes are worked out: a few threads of their own, at most half the processors.
/// A hash takes tens of milliseconds of one processor by design; worked out on the request threads,
/// a burst of log-ins took every thread the saves needed and held them all up. Here log-ins wait for
/// one another, and saves go on. One set of threads serves every server in the process.
/// </summary>
internal static class PasswordWork
{
    private static readonly BlockingCollection<Action> Queue = StartWorkers();

    public static Task<T> RunAsync<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add(() =>
        {
            try { done.TrySetResult(work()); }
            catch (Exception e) { done.TrySetException(e); }
        });
        return done.Task;
    }

    private static BlockingCollection<Action> StartWorkers()
    {
        var queue = new BlockingCollection<Action>();
        var count = Math.Max(2, Environment.ProcessorCount / 2);
        for (var i = 0; i < count; i++)
        {
            new Thread(() =>
            {
                foreach (var work in queue.GetConsumingEnumerable()) work();
            })
            { IsBackground = true, Name = $"password hashing {i + 1}" }.Start();
        }
        return queue;
    }
}
