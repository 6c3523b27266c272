namespace Tower.Engine.Storage;

/// <summary>
/// A store that lives only in memory, for tests and for runs that must leave nothing behind.
/// Each key holds one typed value; reading it as another type gives the absent value, and writing it
/// with another type replaces it.
/// </summary>
public sealed class MemoryStore : IStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public long GetInt(string key) => Get(key) is { Kind: StoredKind.Int } v ? v.Int : 0;
    public double GetFloat(string key) => Get(key) is { Kind: StoredKind.Float } v ? v.Float : 0.0;
    public string GetString(string key) => Get(key) is { Kind: StoredKind.String } v ? v.Text : "";
    public StoreValueKind? KindOf(string key) => Get(key) is { } v ? StoredValue.Public(v.Kind) : null;

    public void SetInt(string key, long value) => Set(key, StoredValue.Of(value));
    public void SetFloat(string key, double value) => Set(key, StoredValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_values) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_values) _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_values) _values.Clear();
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_values) return _values.Keys.ToArray(); }
    }

    private StoredValue? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_values) return _values.TryGetValue(key, out var v) ? v : null;
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_values) _values[key] = value;
    }
}

/// <summary>One stored value and its type.</summary>
internal readonly record struct StoredValue(StoredKind Kind, long Int, double Float, string Text)
{
    public static StoreValueKind Public(StoredKind k) => k switch
    {
        StoredKind.Int => StoreValueKind.Int,
        StoredKind.Float => StoreValueKind.Float,
        _ => StoreValueKind.String,
    };
    public static StoredValue Of(long value) => new(StoredKind.Int, value, 0.0, "");
    public static StoredValue Of(double value) => new(StoredKind.Float, 0, value, "");
    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0.0, value);
}
