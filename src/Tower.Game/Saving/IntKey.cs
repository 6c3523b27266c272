using Tower.Engine.Storage;

namespace Tower.Game.Saving;

/// <summary>A stored 32-bit integer; absent reads 0.</summary>
public sealed class IntKey(string name, string meaning) : StoreKey(name, StoreValueKind.Int, meaning)
{
    public int Value
    {
        get => (int)Store.GetInt(Name);
        set => Store.SetInt(Name, value);
    }
}
