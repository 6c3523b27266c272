using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tower.Engine.Storage;

/// <summary>
/// Copies a store's write-ahead log into its database on a background thread with a connection of its
/// own, so that no commit on the game thread ever waits for a checkpoint. A passive checkpoint takes no
/// lock a writer needs: it copies what the log holds and leaves the rest for the next round. It runs
/// once per interval when something was committed since the last one, or sooner once a number of
/// commits has piled up (a short log is quick to copy and to flush to the disk, and while the flush
/// runs the disk is slower for the game's own commits).
/// </summary>
/// <remarks>
/// SQLite starts the log again from its beginning (and cuts the file back to the store's size limit)
/// at the first commit after a checkpoint that copied all of it. In play the game thread is idle
/// between frames and a checkpoint copies everything; at a simulator's pace (frames back to back) a
/// commit lands during every checkpoint, the copy always lags and the log would grow without end.
/// So once the commits have added about <see cref="_resetBytes"/> to the log since it last started
/// again, the writer itself runs a checkpoint between two of its commits (<see cref="ResetDue"/>): this
/// thread has copied nearly all of the log already, so it copies a few pages, and the next commit
/// starts the log again. This thread never holds anything the writer waits for. Every commit stays as
/// durable as before: the log is flushed before it is copied, and the database after, as with any
/// checkpoint.
/// </remarks>
internal sealed class SqliteCheckpointer : IDisposable
{
    private readonly string _connectionString;
    private readonly TimeSpan _interval;
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _stopping;
    private long _commits, _checkpointed;
    private int _woken, _due;
    private long _checkpoints, _ticks;
    private volatile string? _lastError;

    private readonly int _commitsPerCheckpoint;
    private readonly long _resetBytes;
    private readonly string _logPath;
    private long _largestLog, _pageSize = 4096;
    /// <summary>About how many bytes the commits since the last checkpoint added to the log.</summary>
    private long _written, _byWriter;
    /// <summary>About how many bytes the commits added to the log since it last surely started again.</summary>
    private long _sinceReset;

    public SqliteCheckpointer(string connectionString, string logPath, TimeSpan interval, int commitsPerCheckpoint, long resetBytes)
    {
        _connectionString = connectionString;
        _logPath = logPath;
        _interval = interval;
        _commitsPerCheckpoint = commitsPerCheckpoint;
        _resetBytes = resetBytes;
        _thread = new Thread(Run) { IsBackground = true, Name = "store checkpoints", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    public long Checkpoints => Interlocked.Read(ref _checkpoints);
    public TimeSpan Time => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _ticks));
    public string? LastError => _lastError;
    /// <summary>The longest the log file was seen, just before a checkpoint.</summary>
    public long LargestLog => Interlocked.Read(ref _largestLog);

    /// <summary>The log has grown long without starting again (commits follow each other without a
    /// pause, so no copy of this thread's finds the writer idle): the writer checkpoints itself, between
    /// two commits.</summary>
    public bool ResetDue => Interlocked.Read(ref _sinceReset) >= _resetBytes;

    /// <summary>The writer's own copies keep giving way to this thread's (a slow flush on a busy disk)
    /// while the log grows: the writer's next copy waits for this thread's to end.</summary>
    public bool ResetOverdue => Interlocked.Read(ref _sinceReset) >= _resetBytes * 2;

    /// <summary>The writer has checkpointed the whole log itself.</summary>
    public void CheckpointedByWriter()
    {
        Interlocked.Exchange(ref _sinceReset, 0);
        Interlocked.Increment(ref _byWriter);
    }

    /// <summary>A checkpoint that could not copy all of the log said how long the log is: what the writer
    /// counts towards its own checkpoint is that at least, so that an estimate that fell short (a value
    /// spread over more pages than counted) cannot let the log grow past its bound.</summary>
    public void LogHolds(long bytes)
    {
        long seen;
        do
        {
            seen = Interlocked.Read(ref _sinceReset);
            if (bytes <= seen) return;
        }
        while (Interlocked.CompareExchange(ref _sinceReset, bytes, seen) != seen);
    }

    /// <summary>Checkpoints the writer ran itself so that the log could start again.</summary>
    public long ByWriter => Interlocked.Read(ref _byWriter);

    /// <summary>Called by the store after each commit, with about how many bytes it added to the log.</summary>
    public void Committed(long logBytes)
    {
        long commits = Interlocked.Increment(ref _commits);
        long written = Interlocked.Add(ref _written, logBytes);
        Interlocked.Add(ref _sinceReset, logBytes);
        // many commits in a short time (a benchmark, a long batch of maintenance) do not wait for the
        // interval: a short log is quick to copy and to flush
        bool due = Volatile.Read(ref _due) == 1 || commits - Volatile.Read(ref _checkpointed) >= _commitsPerCheckpoint
            || written >= _resetBytes / 2;
        if (due && Interlocked.Exchange(ref _woken, 1) == 0) _wake.Set();
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        SqliteCommand? checkpoint = null;
        try
        {
            while (true)
            {
                bool woken = _wake.WaitOne(_interval);
                if (_stopping) break;
                Volatile.Write(ref _woken, 0);
                long commits = Interlocked.Read(ref _commits);
                if (commits == _checkpointed) continue;
                // when the interval is up, the checkpoint waits for the next commit, so that its flush
                // to the disk runs in the gap between two frames; after a second interval it runs anyway
                if (!woken && Interlocked.Exchange(ref _due, 1) == 0) continue;
                // the writer is about to copy the log itself so that it starts again: a copy of this
                // thread's under way then would make it give way, and the log would grow on
                if (woken && ResetDue) continue;
                Volatile.Write(ref _due, 0);
                try
                {
                    if (connection == null)
                    {
                        connection = new SqliteConnection(_connectionString);
                        connection.Open();
                        using (var off = connection.CreateCommand())
                        {
                            off.CommandText = "PRAGMA wal_autocheckpoint=0;";
                            off.ExecuteNonQuery();
                        }
                        using (var size = connection.CreateCommand())
                        {
                            size.CommandText = "PRAGMA page_size;";
                            _pageSize = Convert.ToInt64(size.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
                        }
                        checkpoint = connection.CreateCommand();
                        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    }
                    long started = Stopwatch.GetTimestamp();
                    Interlocked.Exchange(ref _written, 0);
                    long log = LogLength();
                    if (log > Interlocked.Read(ref _largestLog)) Interlocked.Exchange(ref _largestLog, log);
                    var (_, frames) = Checkpoint(checkpoint!);
                    // a short log has started again of itself (a copy found the writer idle): what the
                    // writer counts towards its own checkpoint starts from what the log holds
                    long held = frames * (_pageSize + 24);
                    if (held < _resetBytes / 4 && held < Interlocked.Read(ref _sinceReset)) Interlocked.Exchange(ref _sinceReset, held);
                    Interlocked.Add(ref _ticks, Stopwatch.GetTimestamp() - started);
                    Interlocked.Increment(ref _checkpoints);
                    Volatile.Write(ref _checkpointed, commits);
                    _lastError = null;
                }
                catch (SqliteException e)
                {
                    // the log keeps every commit; the next round tries again
                    _lastError = e.Message;
                    checkpoint?.Dispose();
                    connection?.Dispose();
                    checkpoint = null;
                    connection = null;
                }
            }
        }
        finally
        {
            checkpoint?.Dispose();
            connection?.Dispose();
        }
    }

    /// <summary>Runs a passive checkpoint: whether it copied the whole log, and the log's length in frames
    /// (a page and its 24-byte header each).</summary>
    internal static (bool Whole, long Frames) Checkpoint(SqliteCommand checkpoint)
    {
        using var result = checkpoint.ExecuteReader();
        // one row: busy, frames in the log, frames copied
        if (!result.Read()) return (false, 0);
        long frames = result.GetInt64(1);
        return (result.GetInt64(0) == 0 && frames == result.GetInt64(2), frames);
    }

    private long LogLength()
    {
        try { return new FileInfo(_logPath).Length; }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Stops the thread and waits for a checkpoint under way to end.</summary>
    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }
}
