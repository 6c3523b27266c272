namespace Tower.Engine.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key.
/// An absent key reads as 0, 0.0 or "". A write is visible to reads at once. Outside a batch it is
/// committed at once; inside one it is committed with the batch's other writes when the outermost
/// batch ends, all together or not at all. The game runtime makes every frame one batch.
/// </summary>
public interface IStore
{
    long GetInt(string key);
    double GetFloat(string key);
    string GetString(string key);

    void SetInt(string key, long value);
    void SetFloat(string key, double value);
    void SetString(string key, string value);

    bool HasKey(string key);
    /// <summary>The type the key was written with; null when absent.</summary>
    StoreValueKind? KindOf(string key);
    /// <summary>Why the key's stored row could not be read as a value of its kind, or null when it
    /// could (or the key is absent): a kind the store does not know (the key then reads as absent), no
    /// value at all, or a value of another type (read converted). Writing or deleting the key clears it.</summary>
    string? Unreadable(string key) => null;
    void DeleteKey(string key);
    /// <summary>Removes every key.</summary>
    void DeleteAll();
    /// <summary>Every key present, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>Holds the writes that follow until the matching <see cref="EndBatch"/>. Batches nest:
    /// only the outermost one commits.</summary>
    void BeginBatch() { }

    /// <summary>Ends a batch. The outermost one commits every write held since it began, as one
    /// transaction. False when that commit failed: then nothing of it is on disk, the writes stay
    /// visible and held, the next commit tries them again, and <see cref="CommitError"/> says why.</summary>
    bool EndBatch() => true;

    /// <summary>Why the last commit failed, in words for a log; null while every write has reached
    /// the store's file.</summary>
    string? CommitError => null;

    /// <summary>True while the last commit failed because the disk had no room left for it; the
    /// writes are held as for any failed commit, and land once there is room again.</summary>
    bool OutOfSpace => false;
}
