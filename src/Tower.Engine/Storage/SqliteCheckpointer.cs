using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tower.Engine.Storage;

/// <summary>
/// Copies a store's write-ahead log into its database on a background thread with a connection of its
/// own, so that no commit on the game thread ever waits for a checkpoint. A passive checkpoint takes no
/// lock a writer needs: it copies what the log holds and leaves the rest for the next round. It runs
/// once per interval when something was committed since the last one.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    private readonly string _connectionString;
    private readonly TimeSpan _interval;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new(false);
    private long _commits, _checkpointed;
    private long _checkpoints, _ticks;
    private volatile string? _lastError;

    public SqliteCheckpointer(string connectionString, TimeSpan interval)
    {
        _connectionString = connectionString;
        _interval = interval;
        _thread = new Thread(Run) { IsBackground = true, Name = "store checkpoints", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    public long Checkpoints => Interlocked.Read(ref _checkpoints);
    public TimeSpan Time => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _ticks));
    public string? LastError => _lastError;

    /// <summary>Called by the store after each commit.</summary>
    public void Committed() => Interlocked.Increment(ref _commits);

    private void Run()
    {
        SqliteConnection? connection = null;
        SqliteCommand? checkpoint = null;
        try
        {
            while (!_stop.Wait(_interval))
            {
                long commits = Interlocked.Read(ref _commits);
                if (commits == _checkpointed) continue;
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
                    _checkpointed = commits;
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
        _stop.Set();
        _thread.Join();
        _stop.Dispose();
    }
}
