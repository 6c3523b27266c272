using Tower.Engine.Storage;

namespace Tower.Game.Saving;

/// <summary>A stored 32-bit float; absent reads 0.</summary>
public sealed class FloatKey(string name, string meaning) : StoreKey(name, StoreValueKind.Float, meaning)
{
    public float Value
    {
        get => (float)Store.GetFloat(Name);
        set => Store.SetFloat(Name, value);
    }
}
