using System.Diagnostics;
using Tower.Engine.Storage;

namespace Tower.Desktop.Scripting;

/// <summary>
/// The store under scripted play: every call goes to the real store, and a script can have the
/// process end abruptly, as a kill would, right after the next write of a key it names (in the middle
/// of that write's frame), to show what a kill keeps.
/// </summary>
public sealed class ScriptStore(IStore inner) : IStore
{
    /// <summary>A write of this key ends the process as soon as it is made.</summary>
    public string? CrashAfter { get; set; }

    /// <summary>Ends the process at once: no commit, no close, nothing flushed.</summary>
    public static void Crash()
    {
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    }

    void Wrote(string key)
    {
        if (CrashAfter != null && string.Equals(key, CrashAfter, StringComparison.Ordinal)) Crash();
    }

    public long GetInt(string key) => inner.GetInt(key);
    public double GetFloat(string key) => inner.GetFloat(key);
    public string GetString(string key) => inner.GetString(key);
    public void SetInt(string key, long value) { inner.SetInt(key, value); Wrote(key); }
    public void SetFloat(string key, double value) { inner.SetFloat(key, value); Wrote(key); }
    public void SetString(string key, string value) { inner.SetString(key, value); Wrote(key); }
    public bool HasKey(string key) => inner.HasKey(key);
    public StoreValueKind? KindOf(string key) => inner.KindOf(key);
    public void DeleteKey(string key) { inner.DeleteKey(key); Wrote(key); }
    public void DeleteAll() => inner.DeleteAll();
    public IReadOnlyCollection<string> Keys => inner.Keys;
    public void BeginBatch() => inner.BeginBatch();
    public bool EndBatch() => inner.EndBatch();
    public string? CommitError => inner.CommitError;
}
