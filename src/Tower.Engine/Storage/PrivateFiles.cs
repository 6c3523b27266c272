namespace Tower.Engine.Storage;

/// <summary>
/// Files only the player may read: on Unix, folders 0700 and files 0600, whatever the umask says.
/// SQLite gives a database's -wal and -shm files the mode of the database file itself, so a database
/// prepared here keeps its journal private too. Elsewhere the user's profile folder already does this.
/// Only regular files and real folders are ever tightened: a symbolic link is never followed to change
/// a mode, so a link planted in the data folder cannot hand a device or another file to the game.
/// </summary>
public static class PrivateFiles
{
    const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The files SQLite keeps beside a database.</summary>
    public static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Makes the folder (and any missing parents) readable by the player alone. An existing folder is
    /// tightened only when <paramref name="tightenExisting"/> is set: the game's own data folder is, a
    /// folder some other program shares is not, and neither is one reached through a symbolic link.
    /// </summary>
    public static void Folder(string path, bool tightenExisting)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (Directory.Exists(path))
        {
            // best effort: a folder owned by someone else keeps its mode, and the game still runs
            if (tightenExisting && new DirectoryInfo(path).LinkTarget == null && File.GetUnixFileMode(path) != FolderMode)
                try { File.SetUnixFileMode(path, FolderMode); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return;
        }
        Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>
    /// Refuses a database path that is not a regular file (or missing), or beside which a -wal, -shm or
    /// -journal is not: SQLite would write through a link. Nothing is changed.
    /// </summary>
    /// <exception cref="StoreFileException">what is there, in words</exception>
    public static void CheckDatabase(string path)
    {
        if (PathKind.NotRegularFile(path) is { } kind)
            throw new StoreFileException($"it is {kind}, not a regular file; nothing was changed", notAFile: true);
        foreach (var companion in Companions)
            if (PathKind.NotRegularFile(path + companion) is { } beside)
                throw new StoreFileException($"{Path.GetFileName(path + companion)} beside it is {beside}, not a regular file; nothing was changed", notAFile: true);
    }

    /// <summary>
    /// Before a SQLite database is opened: its folder exists (new folders 0700), the file exists (an
    /// empty file is an empty database) with mode 0600, and its -wal, -shm and -journal files, if any,
    /// have 0600 too. Files made by older versions with a looser mode are tightened. A path that is no
    /// regular file is refused first (<see cref="CheckDatabase"/>).
    /// </summary>
    public static void Database(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Folder(folder, tightenExisting: false);
        CheckDatabase(path);
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
        {
            try
            {
                using var created = NewFile(path);
            }
            catch (IOException) when (File.Exists(path)) { /* made meanwhile by another opener */ }
        }
        TightenDatabase(path);
    }

    /// <summary>Gives the database and the files beside it mode 0600, where they are regular files.</summary>
    public static void TightenDatabase(string path)
    {
        Tighten(path);
        foreach (var companion in Companions) Tighten(path + companion);
    }

    /// <summary>A new, empty file of mode 0600 (on Unix); it must not exist yet.</summary>
    public static FileStream NewFile(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return new FileStream(path, options);
    }

    /// <summary>Gives an existing regular file mode 0600; nothing happens when it is missing or is a
    /// link, a pipe, a device or a folder.</summary>
    public static void Tighten(string file)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(file) || PathKind.NotRegularFile(file) != null) return;
        if (File.GetUnixFileMode(file) != FileMode) File.SetUnixFileMode(file, FileMode);
    }

    /// <summary>Writes a new file readable by the player alone, replacing any file of that name whole.</summary>
    public static void WriteAllText(string path, string text)
    {
        var tmp = path + ".tmp";
        // a leftover of an interrupted write (or a link put in its place) goes; a link is removed, not followed
        if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null) File.Delete(tmp);
        using (var stream = NewFile(tmp))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
