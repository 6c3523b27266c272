using Tower.Engine.Storage;

namespace Tower.Game.Saving;

/// <summary>A stored string; absent reads "".</summary>
public sealed class TextKey(string name, string meaning) : StoreKey(name, StoreValueKind.String, meaning)
{
    public string Value
    {
        get => Store.GetString(Name);
        set => Store.SetString(Name, value ?? "");
    }
}
