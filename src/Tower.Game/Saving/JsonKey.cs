using System.Text.Json.Nodes;
using Tower.Engine.Data;
using Tower.Engine.Storage;

namespace Tower.Game.Saving;

/// <summary>
/// A stored string holding the compact JSON text of an object. A text that does not parse as an
/// object abandons the action that reads it (<see cref="StoredJsonException"/>).
/// </summary>
public sealed class JsonKey(string name, string meaning, WhenEmpty whenEmpty = WhenEmpty.EmptyObject)
    : StoreKey(name, StoreValueKind.String, meaning)
{
    public WhenEmpty WhenEmpty { get; } = whenEmpty;

    public string Text
    {
        get => Store.GetString(Name);
        set => Store.SetString(Name, value ?? "");
    }

    /// <summary>The stored object, parsed anew on every read.</summary>
    public JsonObject Read()
    {
        var text = Text;
        if (text.Length == 0)
            return WhenEmpty == WhenEmpty.EmptyObject ? new JsonObject() : throw new StoredJsonException(Name, "is empty");
        return Json.ParseObject(text) ?? throw new StoredJsonException(Name, "does not hold a JSON object");
    }

    /// <summary>The stored object, or null when it is absent, empty or does not parse.</summary>
    public JsonObject? TryRead()
    {
        var text = Text;
        return text.Length == 0 ? null : Json.ParseObject(text);
    }

    public void Write(JsonNode value) => Text = Json.Text(value);
}

/// <summary>A stored JSON value that cannot be used; the action reading it is abandoned.</summary>
public sealed class StoredJsonException(string key, string what) : Exception($"stored \"{key}\" {what}");
