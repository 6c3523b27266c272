using System.Diagnostics;
using Tower.Engine.Storage;

namespace Tower.Bench;

/// <summary>
/// Counts what the game asks of its store and times it: writes, commits (a batch that held writes,
/// or a write outside any batch) and the time spent inside the store's write and commit calls. Also
/// keeps how many writes each commit carried (in a fixed table), to replay the same through bare SQLite.
/// </summary>
sealed class CountingStore(IStore inner) : IStore
{
    public const int LargestBatch = 256;
    int _depth;
    int _held;
    long _ticks;

    public long Writes { get; private set; }
    public long Commits { get; private set; }
    public TimeSpan Time => Stopwatch.GetElapsedTime(0, _ticks);
    /// <summary>Commits by the number of writes they carried (the last cell: that many or more).</summary>
    public long[] CommitSizes { get; } = new long[LargestBatch + 1];
    /// <summary>Every key written, for the replay.</summary>
    public HashSet<string> KeysWritten { get; } = new(StringComparer.Ordinal);

    void Wrote(string key, long started)
    {
        Writes++;
        if (KeysWritten.Count < 4096) KeysWritten.Add(key);
        if (_depth == 0) Committed(1);
        else _held++;
        _ticks += Stopwatch.GetTimestamp() - started;
    }

    void Committed(int writes)
    {
        Commits++;
        CommitSizes[Math.Min(writes, LargestBatch)]++;
    }

    public long GetInt(string key) => inner.GetInt(key);
    public double GetFloat(string key) => inner.GetFloat(key);
    public string GetString(string key) => inner.GetString(key);
    public void SetInt(string key, long value) { long t = Stopwatch.GetTimestamp(); inner.SetInt(key, value); Wrote(key, t); }
    public void SetFloat(string key, double value) { long t = Stopwatch.GetTimestamp(); inner.SetFloat(key, value); Wrote(key, t); }
    public void SetString(string key, string value) { long t = Stopwatch.GetTimestamp(); inner.SetString(key, value); Wrote(key, t); }
    public bool HasKey(string key) => inner.HasKey(key);
    public StoreValueKind? KindOf(string key) => inner.KindOf(key);
    public string? Unreadable(string key) => inner.Unreadable(key);
    public void DeleteKey(string key) { long t = Stopwatch.GetTimestamp(); inner.DeleteKey(key); Wrote(key, t); }
    public void DeleteAll() { long t = Stopwatch.GetTimestamp(); inner.DeleteAll(); Wrote("", t); }
    public IReadOnlyCollection<string> Keys => inner.Keys;

    public void BeginBatch() { _depth++; inner.BeginBatch(); }

    public bool EndBatch()
    {
        long t = Stopwatch.GetTimestamp();
        bool ok = inner.EndBatch();
        if (--_depth == 0 && _held > 0)
        {
            Committed(_held);
            _held = 0;
        }
        _ticks += Stopwatch.GetTimestamp() - t;
        return ok;
    }

    public string? CommitError => inner.CommitError;
    public bool OutOfSpace => inner.OutOfSpace;
}
