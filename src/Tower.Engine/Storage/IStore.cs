namespace Tower.Engine.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key.
/// An absent key reads as 0, 0.0 or "". Every write is durable on its own.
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
    void DeleteKey(string key);
    /// <summary>Removes every key.</summary>
    void DeleteAll();
    /// <summary>Every key present, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }
}
