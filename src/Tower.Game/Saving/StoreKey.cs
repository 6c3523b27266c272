using Tower.Engine.Runtime;
using Tower.Engine.Storage;

namespace Tower.Game.Saving;

/// <summary>One key of the store, with the one type it is always written and read as.</summary>
public abstract class StoreKey
{
    protected StoreKey(string name, StoreValueKind kind, string meaning)
    {
        Name = name;
        Kind = kind;
        Meaning = meaning;
    }

    public string Name { get; }
    public StoreValueKind Kind { get; }
    public string Meaning { get; }

    /// <summary>The store of the running game.</summary>
    protected static IStore Store => GameRuntime.Current?.Store ?? throw new InvalidOperationException("no game is running");

    public bool Exists => Store.HasKey(Name);

    /// <summary>The key is there, kept as its own type.</summary>
    public bool Holds => Store.KindOf(Name) == Kind;

    /// <summary>Removes the key: it reads as its absent value again.</summary>
    public void Delete() => Store.DeleteKey(Name);
    public override string ToString() => Name;
}
