using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;

namespace Tower.Desktop.Scripting;

/// <summary>
/// The store under scripted play: every call goes to the real store, and a script can have the
/// process end abruptly, as a kill would: right after the next write of a key it names (in the middle
/// of that write's frame), or just before a write given by its number. It can also have every commit
/// printed with a digest of what the store then holds, so a campaign of kills can tell whether what a
/// killed game left behind is exactly what one of its commits held.
/// </summary>
public sealed class ScriptStore : IStore
{
    readonly IStore _inner;
    int _depth;
    long _tracedAt;

    public ScriptStore(IStore inner) => this._inner = inner;

    /// <summary>The store for a script: the lines <c>crash-at-write N</c> and <c>trace-commits</c>
    /// act from the start of the program, before the first screen writes anything, wherever they
    /// stand in the script.</summary>
    public ScriptStore(IStore inner, string script, TextWriter output) : this(inner)
    {
        foreach (var raw in script.Replace("\r\n", "\n").Split('\n'))
        {
            var words = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (words[0] == "crash-at-write" && words.Length == 2 && ParseWriteNumber(words[1]) is { } n) CrashAtWrite = n;
            else if (words[0] == "trace-commits") TraceCommits(output, words[1..]);
        }
    }

    /// <summary>A write of this key ends the process as soon as it is made.</summary>
    public string? CrashAfter { get; set; }

    /// <summary>The process ends just before the write of this number (the first write since the
    /// program started is number 1), so that write and the rest of its frame never happen.</summary>
    public long? CrashAtWrite { get; set; }

    /// <summary>Writes made since the program started.</summary>
    public long Writes { get; private set; }

    TextWriter? _trace;
    string[] _traceKeys = [];

    /// <summary>After every commit that took new writes, one line: "commit" with the number of writes
    /// made so far, the digest of the whole store (<see cref="Digest"/>), the values of the keys given,
    /// and <see cref="MidFrame"/> when the commit came before the end of its frame.</summary>
    public void TraceCommits(TextWriter output, IReadOnlyList<string> keys)
    {
        _trace = output;
        _traceKeys = keys.ToArray();
    }

    /// <summary>A write number as a script gives it: a whole number from 1.</summary>
    public static long? ParseWriteNumber(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : null;

    /// <summary>Ends the process at once: no commit, no close, nothing flushed.</summary>
    public static void Crash()
    {
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>
    /// A short fingerprint of everything a store holds: every key, its type and its value, in key
    /// order. Two stores have the same digest when they hold the same values.
    /// </summary>
    public static string Digest(IStore store)
    {
        var text = new StringBuilder();
        foreach (var key in store.Keys.Order(StringComparer.Ordinal))
            text.Append(key).Append('\u0001').Append(Shown(store, key)).Append('\u0000');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    /// <summary>A stored value as the trace shows it: its type's letter and the value.</summary>
    static string Shown(IStore store, string key) => store.KindOf(key) switch
    {
        null => "-",
        StoreValueKind.Int => "i" + store.GetInt(key).ToString(CultureInfo.InvariantCulture),
        StoreValueKind.Float => "f" + store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
        _ => "s" + store.GetString(key),
    };

    void Writing()
    {
        Writes++;
        if (Writes == CrashAtWrite) Crash();
    }

    void Wrote(string key)
    {
        if (CrashAfter != null && string.Equals(key, CrashAfter, StringComparison.Ordinal)) Crash();
        // outside a batch a write is committed at once: in the middle of a frame, that would leave
        // the frame's other writes to a later commit, and the trace says so
        if (_depth == 0) Traced(_inner.CommitError == null, GameRuntime.Current?.InFrame == true);
    }

    void Traced(bool committed, bool midFrame = false)
    {
        if (_trace == null || !committed || _tracedAt == Writes) return;
        _tracedAt = Writes;
        var line = new StringBuilder("commit ").Append(Writes).Append(' ').Append(Digest(_inner));
        if (_traceKeys.Length > 0) line.Append(' ').Append(Values(_inner, _traceKeys));
        if (midFrame) line.Append(' ').Append(MidFrame);
        _trace.WriteLine(line.ToString());
    }

    /// <summary>The end of a trace line whose commit came in the middle of a frame.</summary>
    public const string MidFrame = "(mid-frame)";

    /// <summary>Keys and their values as a trace line shows them: "key=value", an absent key with
    /// nothing after its "=", a text longer than 32 characters (a stored object) as "#" with a short
    /// digest of it, so that one line stays one line.</summary>
    public static string Values(IStore store, IEnumerable<string> keys) =>
        string.Join(' ', keys.Select(key => key + "=" + Short(Shown(store, key)[1..])));

    static string Short(string value) =>
        value.Length <= 32 && !value.Contains(' ') && !value.Contains('\n') ? value
            : "#" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)))[..8];

    public long GetInt(string key) => _inner.GetInt(key);
    public double GetFloat(string key) => _inner.GetFloat(key);
    public string GetString(string key) => _inner.GetString(key);
    public void SetInt(string key, long value) { Writing(); _inner.SetInt(key, value); Wrote(key); }
    public void SetFloat(string key, double value) { Writing(); _inner.SetFloat(key, value); Wrote(key); }
    public void SetString(string key, string value) { Writing(); _inner.SetString(key, value); Wrote(key); }
    public bool HasKey(string key) => _inner.HasKey(key);
    public StoreValueKind? KindOf(string key) => _inner.KindOf(key);
    public string? Unreadable(string key) => _inner.Unreadable(key);
    public void DeleteKey(string key) { Writing(); _inner.DeleteKey(key); Wrote(key); }
    public void DeleteAll() { Writing(); _inner.DeleteAll(); Wrote(""); }
    public IReadOnlyCollection<string> Keys => _inner.Keys;

    public void BeginBatch()
    {
        _depth++;
        _inner.BeginBatch();
    }

    public bool EndBatch()
    {
        bool ok = _inner.EndBatch();
        if (_depth > 0 && --_depth == 0) Traced(ok);
        return ok;
    }

    public string? CommitError => _inner.CommitError;
    public bool OutOfSpace => _inner.OutOfSpace;
}
