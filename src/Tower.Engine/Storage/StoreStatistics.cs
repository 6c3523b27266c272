namespace Tower.Engine.Storage;

/// <summary>What a store on disk has done since it was opened.</summary>
public record struct StoreStatistics
{
    /// <summary>Writes and deletions asked for (several of the same key in one batch count each).</summary>
    public long Writes { get; set; }
    /// <summary>Transactions committed.</summary>
    public long Commits { get; set; }
    /// <summary>Rows written or deleted by those commits (one per key and commit).</summary>
    public long RowsCommitted { get; set; }
    /// <summary>Commits that failed and were kept to try again.</summary>
    public long FailedCommits { get; set; }
    /// <summary>Time spent committing, on the thread that writes.</summary>
    public TimeSpan CommitTime { get; set; }
    /// <summary>Checkpoints the background thread has run.</summary>
    public long Checkpoints { get; set; }
    /// <summary>Time those checkpoints took, on the background thread.</summary>
    public TimeSpan CheckpointTime { get; set; }
    /// <summary>Why the last background checkpoint failed; null when it did not.</summary>
    public string? LastCheckpointError { get; set; }
    /// <summary>The longest the log file was seen (bytes), just before a background checkpoint.</summary>
    public long LargestLog { get; set; }
    /// <summary>Checkpoints the writer ran itself, between two commits, so that a log that kept growing starts again.</summary>
    public long WriterCheckpoints { get; set; }
}
