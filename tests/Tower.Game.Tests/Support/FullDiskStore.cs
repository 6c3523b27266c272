using Tower.Engine.Storage;

namespace Tower.Game.Tests.Support;

/// <summary>
/// A store whose disk can run full. Writes are seen at once, as in the game's store; what reaches
/// the disk is kept apart (<see cref="Disk"/>, what a killed game would leave): the writes of a batch
/// land there together when it ends, other writes at once. While <see cref="Full"/> is set every
/// commit fails, as SQLite's does on a full disk, and its writes are held for the next commit.
/// </summary>
sealed class FullDiskStore : IStore
{
    readonly MemoryStore _seen = new();
    readonly Dictionary<string, Action<IStore>?> _held = new();
    int _depth;

    /// <summary>What has reached the disk.</summary>
    public MemoryStore Disk { get; } = new();
    /// <summary>The disk has no room: commits fail.</summary>
    public bool Full { get; set; }
    /// <summary>The failure is another one than a full disk (a folder that cannot be written).</summary>
    public bool Unwritable { get; set; }
    public int FailedCommits { get; private set; }
    public string? CommitError { get; private set; }
    public bool OutOfSpace { get; private set; }

    public long GetInt(string key) => _seen.GetInt(key);
    public double GetFloat(string key) => _seen.GetFloat(key);
    public string GetString(string key) => _seen.GetString(key);
    public bool HasKey(string key) => _seen.HasKey(key);
    public StoreValueKind? KindOf(string key) => _seen.KindOf(key);
    public IReadOnlyCollection<string> Keys => _seen.Keys;

    public void SetInt(string key, long value) { _seen.SetInt(key, value); Hold(key, d => d.SetInt(key, value)); }
    public void SetFloat(string key, double value) { _seen.SetFloat(key, value); Hold(key, d => d.SetFloat(key, value)); }
    public void SetString(string key, string value) { _seen.SetString(key, value); Hold(key, d => d.SetString(key, value)); }
    public void DeleteKey(string key) { _seen.DeleteKey(key); Hold(key, d => d.DeleteKey(key)); }

    public void DeleteAll()
    {
        _seen.DeleteAll();
        _held.Clear();
        Hold("", d => d.DeleteAll());
    }

    void Hold(string key, Action<IStore> write)
    {
        _held.Remove(key);
        _held[key] = write;
        if (_depth == 0) Commit();
    }

    public void BeginBatch() => _depth++;

    public bool EndBatch()
    {
        if (--_depth > 0) return CommitError == null;
        return Commit();
    }

    bool Commit()
    {
        if (_held.Count == 0) return CommitError == null;
        if (Full || Unwritable)
        {
            FailedCommits++;
            OutOfSpace = Full;
            CommitError = Full ? "SQLite Error 13: 'database or disk is full'." : "SQLite Error 8: 'attempt to write a readonly database'.";
            return false;
        }
        foreach (var write in _held.Values) write!(Disk);
        _held.Clear();
        CommitError = null;
        OutOfSpace = false;
        return true;
    }
}
