using System.Reflection;
using Tower.Engine.Storage;
using Tower.Game.Saving;

namespace Tower.Game;

/// <summary>What a host needs to know to run the game.</summary>
public static class TowerGame
{
    /// <summary>The assembly holding every component class the layouts name.</summary>
    public static Assembly Assembly => typeof(TowerGame).Assembly;

    /// <summary>The screen shown at launch.</summary>
    public const string FirstScreen = "Protocol";

    /// <summary>The type the game keeps a stored key in, when it knows the key.</summary>
    public static StoreValueKind? KindOf(string key) => StoreKeys.KindOf(key);
}
