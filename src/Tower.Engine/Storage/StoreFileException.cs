namespace Tower.Engine.Storage;

/// <summary>
/// A store file that is refused before anything of it is changed: the path is not a regular file of
/// its own (a link, a folder, a pipe, a device), or the file is not one of the game's saves (empty,
/// another program's database, a table of other columns).
/// </summary>
public sealed class StoreFileException(string message, bool notAFile) : IOException(message)
{
    /// <summary>True when the path (or a file beside it) is no regular file; false when it is a file
    /// that holds no save of the game.</summary>
    public bool NotAFile { get; } = notAFile;
}
