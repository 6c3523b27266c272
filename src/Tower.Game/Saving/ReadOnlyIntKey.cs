using Tower.Engine.Storage;

namespace Tower.Game.Saving;

/// <summary>A stored 32-bit integer that one class owns: every other reads it here, and only its owner,
/// which keeps a writing key of the same name to itself, changes it. Absent reads 0.</summary>
public sealed class ReadOnlyIntKey(string name, string meaning) : StoreKey(name, StoreValueKind.Int, meaning)
{
    public int Value => (int)Store.GetInt(Name);
}
