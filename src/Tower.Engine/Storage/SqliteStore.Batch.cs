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
        try
        {
            _begin.ExecuteNonQuery();
            try
            {
                if (_clearFirst) _deleteAll.ExecuteNonQuery();
                foreach (var (key, value) in _pending)
                {
                    if (value is not { } v)
                    {
                        _deleteKey.Value = key;
                        _delete.ExecuteNonQuery();
                        continue;
                    }
                    _upsertKey.Value = key;
                    _upsertKind.Value = (long)v.Kind;
                    _upsertInt.Value = v.Kind == StoredKind.Int ? v.Int : DBNull.Value;
                    // SQLite has no NaN; a float row with no value stands for one.
                    _upsertReal.Value = v.Kind == StoredKind.Float && !double.IsNaN(v.Float) ? v.Float : DBNull.Value;
                    _upsertText.Value = v.Kind == StoredKind.String ? v.Text : DBNull.Value;
                    _upsert.ExecuteNonQuery();
                }
                _commit.ExecuteNonQuery();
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
        _checkpointer?.Committed();
        return true;
    }

    private void RollBack()
    {
        try { _rollback.ExecuteNonQuery(); }
        catch (SqliteException) { /* SQLite has already rolled the transaction back */ }
    }
}
