namespace Tower.Engine.Data;

/// <summary>The game's read-only data folder (the content/ folder shipped next to the program).</summary>
public interface IDataFolder
{
    /// <summary>Absolute path of the folder on disk.</summary>
    string Root { get; }
    /// <summary>Reads a text file by a path such as "/Json/Role.json". The result is awaited by a
    /// timed sequence, so it is seen in a later frame. A missing file faults the task.</summary>
    Task<string> ReadText(string path);
    bool Exists(string path);
}
