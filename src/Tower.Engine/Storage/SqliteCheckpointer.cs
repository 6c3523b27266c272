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

    public SqliteCheckpointer(string connectionString, TimeSpan interval, int commitsPerCheckpoint)
    {
        _connectionString = connectionString;
        _interval = interval;
        _commitsPerCheckpoint = commitsPerCheckpoint;
        _thread = new Thread(Run) { IsBackground = true, Name = "store checkpoints", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    public long Checkpoints => Interlocked.Read(ref _checkpoints);
    public TimeSpan Time => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _ticks));
    public string? LastError => _lastError;

    /// <summary>Called by the store after each commit.</summary>
    public void Committed()
    {
        long commits = Interlocked.Increment(ref _commits);
        // many commits in a short time (a benchmark, a long batch of maintenance) do not wait for the
        // interval: a short log is quick to copy and to flush
        bool due = Volatile.Read(ref _due) == 1 || commits - Volatile.Read(ref _checkpointed) >= _commitsPerCheckpoint;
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
                        checkpoint = connection.CreateCommand();
                        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    }
                    long started = Stopwatch.GetTimestamp();
                    checkpoint!.ExecuteNonQuery();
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

    /// <summary>Stops the thread and waits for a checkpoint under way to end.</summary>
    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }
}
