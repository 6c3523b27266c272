using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Game.Saving;

/// <summary>
/// A JSON-text key that its owner reads and changes again and again (the achievement counters on every
/// floor), kept parsed: the stored text is parsed again only when it is not the text this copy came
/// from (someone else wrote the key), and the object is written back as text only when its text changed.
/// The key's format and meaning stay those of <see cref="JsonKey"/>.
/// </summary>
/// <remarks>The object handed out may be changed and is then handed back with <see cref="Put"/>; until
/// then it counts as lent, and another <see cref="Get"/> parses afresh, so an action abandoned half way
/// leaves no changed copy behind.</remarks>
public sealed class ParsedKey(JsonKey key)
{
    string? _text;
    JsonObject? _value;

    public JsonKey Key { get; } = key;

    /// <summary>The stored object; <paramref name="whenEmpty"/> gives the object an absent or empty
    /// key stands for (as the key's own rule would, when not given).</summary>
    public JsonObject Get(Func<JsonObject>? whenEmpty = null)
    {
        var stored = Key.Text;
        var kept = _value;
        _value = null;
        if (kept != null && string.Equals(stored, _text, StringComparison.Ordinal)) return kept;
        _text = null;
        if (stored.Length == 0 && whenEmpty != null) return whenEmpty();
        return Key.Read();
    }

    /// <summary>The stored object to read, not to change: it stays kept.</summary>
    public JsonObject Read()
    {
        var stored = Key.Text;
        if (_value != null && string.Equals(stored, _text, StringComparison.Ordinal)) return _value;
        var parsed = Key.Read();
        (_text, _value) = (stored, parsed);
        return parsed;
    }

    /// <summary>Stores the object (when its text differs from the stored one) and keeps it parsed.</summary>
    public void Put(JsonObject changed)
    {
        var written = Json.Text(changed);
        if (!string.Equals(written, Key.Text, StringComparison.Ordinal)) Key.Text = written;
        // the store hands back the very string it was given, so the next Get compares one reference
        _text = Key.Text;
        _value = changed;
    }
}
