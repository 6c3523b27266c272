
namespace Tower.Game.Saving;

/// <summary>What reading a JSON-text key does when the key is absent or holds the empty string.</summary>
public enum WhenEmpty
{
    /// <summary>Reads as a new empty object.</summary>
    EmptyObject,
    /// <summary>Abandons the action that reads it.</summary>
    Abandon,
}
