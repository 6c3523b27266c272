using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tower.Engine.Storage;

public sealed partial class SqliteStore
{
    /// <summary>Writes not yet committed, one per key, last value wins; null is a deleted key.</summary>
    private readonly Dictionary<string, StoredValue?> _pending = new(StringComparer.Ordinal);
    /// <summary>Every key was deleted since the last commit: the commit empties the table first.</summary>
    private bool _clearFirst;
    private int _depth;
    private StoreStatistics _stats;

    /// <summary>Why the last commit failed; null while every write has reached the file.</summary>
    public string? CommitError { get; private set; }

    /// <summary>The last commit failed for want of room on the disk (SQLite's "database or disk is full").</summary>
    public bool OutOfSpace { get; private set; }

    /// <summary>A page of the store and its header in the log.</summary>
    const long LogFrame = 4096 + 24;

    /// <summary>SQLite's result code for a disk (or database) with no room left.</summary>
    const int SqliteFull = 13;

    /// <summary>Raised (on the thread that committed) each time a commit fails, with the reason.</summary>
    public event Action<string>? CommitFailed;

    /// <summary>Writes made and not yet committed (one per key).</summary>
    public int HeldWrites
    {
        get { lock (_gate) return _pending.Count + (_clearFirst ? 1 : 0); }
    }

    /// <summary>A batch is open.</summary>
    public bool InBatch
    {
        get { lock (_gate) return _depth > 0; }
    }

    /// <summary>What the store has done so far, for the benchmark and the debug log.</summary>
    public StoreStatistics Statistics
    {
        get
        {
            lock (_gate)
                return _stats with
                {
                    Checkpoints = _checkpointer?.Checkpoints ?? 0,
                    CheckpointTime = _checkpointer?.Time ?? TimeSpan.Zero,
                    LastCheckpointError = _checkpointer?.LastError,
                    LargestLog = _checkpointer?.LargestLog ?? 0,
                    WriterCheckpoints = _checkpointer?.ByWriter ?? 0,
                };
        }
    }

    public void BeginBatch()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _depth++;
        }
    }

    public bool EndBatch()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_depth == 0) throw new InvalidOperationException("no batch is open");
            if (--_depth > 0) return CommitError == null;
            return CommitHeld();
        }
    }

    /// <summary>Opens a batch that ends (and commits) when the returned scope is disposed:
    /// <c>using (store.Batch()) { ... }</c>.</summary>
    public Scope Batch()
    {
        BeginBatch();
        return new Scope(this);
    }

    /// <summary>The end of a batch opened by <see cref="Batch"/>.</summary>
    public readonly struct Scope(SqliteStore store) : IDisposable
    {
        public void Dispose() => store.EndBatch();
    }

    /// <summary>Commits every held write as one transaction. On failure nothing of it is in the file,
    /// the writes stay held for the next commit, and the failure is reported, not thrown.</summary>
    private bool CommitHeld()
    {
        if (_pending.Count == 0 && !_clearFirst) return CommitError == null;
        long started = Stopwatch.GetTimestamp();
        // what the commit adds to the log, about: a page of the table, and the pages of every long text
        long logBytes = LogFrame;
        try
        {
            _begin.Run();
            try
            {
                if (_clearFirst) _deleteAll.Run();
                foreach (var (key, value) in _pending)
                {
                    if (value is not { } v)
                    {
                        _delete.Bind(1, key);
                        _delete.Run();
                        continue;
                    }
                    _upsert.Bind(1, key);
                    _upsert.Bind(2, (long)v.Kind);
                    if (v.Kind == StoredKind.Int) _upsert.Bind(3, v.Int);
                    else _upsert.BindNull(3);
                    // SQLite has no NaN; a float row with no value stands for one.
                    if (v.Kind == StoredKind.Float && !double.IsNaN(v.Float)) _upsert.Bind(4, v.Float);
                    else _upsert.BindNull(4);
                    if (v.Kind == StoredKind.String)
                    {
                        _upsert.Bind(5, v.Text);
                        if (v.Text.Length > 1000) logBytes += (v.Text.Length * 3L / 4000 + 1) * LogFrame;
                    }
                    else _upsert.BindNull(5);
                    _upsert.Run();
                }
                _commit.Run();
            }
            catch
            {
                RollBack();
                throw;
            }
        }
        catch (SqliteException e)
        {
            _stats.FailedCommits++;
            CommitError = e.Message;
            OutOfSpace = (e.SqliteErrorCode & 0xff) == SqliteFull;
            CommitFailed?.Invoke(e.Message);
            return false;
        }
        _stats.Commits++;
        _stats.RowsCommitted += _pending.Count + (_clearFirst ? 1 : 0);
        _stats.CommitTime += Stopwatch.GetElapsedTime(started);
        _pending.Clear();
        _clearFirst = false;
        CommitError = null;
        OutOfSpace = false;
        if (_checkpointer is { } checkpointer)
        {
            checkpointer.Committed(logBytes);
            if (checkpointer.ResetDue) CheckpointHere(checkpointer);
        }
        return true;
    }

    /// <summary>The log has grown long without starting again (commits back to back): the writer copies
    /// what the background thread has not yet, now that no transaction of its own is open, so that all
    /// of it is copied and the next commit starts the log again. In play (a frame every 16 ms) the log
    /// starts again of itself and this never runs; a failure is left to the thread's next round.</summary>
    private void CheckpointHere(SqliteCheckpointer checkpointer)
    {
        try
        {
            // a passive copy gives way to one of the thread's under way; once the log has grown to twice
            // the size, the copy waits for it (the busy timeout) and starts the log again itself
            var (whole, frames) = SqliteCheckpointer.Checkpoint(checkpointer.ResetOverdue ? _checkpointRestart : _checkpoint);
            // one the thread runs at the same moment makes this one give way: the next commit tries again,
            // counting from the log's real length
            if (whole) checkpointer.CheckpointedByWriter();
            else checkpointer.LogHolds(frames * LogFrame);
        }
        catch (SqliteException) { /* the log keeps every commit */ }
    }

    private void RollBack()
    {
        try { _rollback.Run(); }
        catch (SqliteException) { /* SQLite has already rolled the transaction back */ }
    }
}
