using System.Diagnostics.CodeAnalysis;

namespace Tower.Server;

/// <summary>
/// Checks the log-ins of one account name one after another, so a burst of parallel guesses is counted
/// guess by guess instead of slipping past the failure count before the first of them has failed.
/// Right passwords wait their turn rather than being refused; only a queue already full, or a wait
/// past the timeout, is refused. Names are independent of each other. Safe to use from several threads.
/// </summary>
internal sealed class AccountQueue
{
    private readonly Dictionary<string, Line> _lines = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly int _maxWaiting;
    private readonly TimeSpan _timeout;

    public AccountQueue(int maxWaiting, TimeSpan timeout)
    {
        _maxWaiting = maxWaiting;
        _timeout = timeout;
    }

    /// <summary>Waits for the name's turn; null when the queue is full or the turn did not come in time.
    /// Dispose the turn when the attempt is over.</summary>
    public async Task<IDisposable?> EnterAsync(string name, CancellationToken ct)
    {
        Line line;
        lock (_gate)
        {
            if (!_lines.TryGetValue(name, out line!)) _lines[name] = line = new Line();
            if (line.Users > _maxWaiting) return null;
            line.Users++;
        }
        var entered = false;
        try
        {
            entered = await line.Turn.WaitAsync(_timeout, ct).ConfigureAwait(false);
            return entered ? new Ticket(this, name, line) : null;
        }
        finally
        {
            if (!entered) Leave(name, line, release: false);
        }
    }

    private void Leave(string name, Line line, bool release)
    {
        lock (_gate)
        {
            if (release) line.Turn.Release();
            if (--line.Users == 0) _lines.Remove(name);
        }
    }

    [SuppressMessage("Reliability", "CA1001", Justification = "the semaphore is never asked for a wait handle")]
    private sealed class Line
    {
        // No wait handle is ever asked of it, so it holds nothing that needs disposing.
        public readonly SemaphoreSlim Turn = new(1, 1);
        public int Users;
    }

    private sealed class Ticket(AccountQueue queue, string name, Line line) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) queue.Leave(name, line, release: true);
        }
    }
}
