namespace Tower.Engine.Storage;

/// <summary>
/// Files only the player may read: on Unix, folders 0700 and files 0600, whatever the umask says.
/// SQLite gives a database's -wal and -shm files the mode of the database file itself, so a database
/// prepared here keeps its journal private too. Elsewhere the user's profile folder already does this.
/// </summary>
public static class PrivateFiles
{
    const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Makes the folder (and any missing parents) readable by the player alone. An existing folder is
    /// tightened only when <paramref name="tightenExisting"/> is set: the game's own data folder is, a
    /// folder some other program shares is not.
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
            if (tightenExisting && File.GetUnixFileMode(path) != FolderMode)
                try { File.SetUnixFileMode(path, FolderMode); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return;
        }
        Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>
    /// Before a SQLite database is opened: its folder exists (new folders 0700), the file exists (an
    /// empty file is an empty database) with mode 0600, and its -wal, -shm and -journal files, if any,
    /// have 0600 too. Files made by older versions with a looser mode are tightened.
    /// </summary>
    public static void Database(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Folder(folder, tightenExisting: false);
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
        {
            try
            {
                using var created = new FileStream(path, new FileStreamOptions
                {
                    Mode = System.IO.FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = FileMode,
                });
            }
            catch (IOException) when (File.Exists(path)) { /* made meanwhile by another opener */ }
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
            Tighten(file);
    }

    /// <summary>Gives an existing file mode 0600 (nothing happens when it is missing).</summary>
    public static void Tighten(string file)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(file)) return;
        if (File.GetUnixFileMode(file) != FileMode) File.SetUnixFileMode(file, FileMode);
    }

    /// <summary>Writes a new file readable by the player alone, replacing any file of that name whole.</summary>
    public static void WriteAllText(string path, string text)
    {
        var tmp = path + ".tmp";
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        using (var stream = new FileStream(tmp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        Tighten(tmp);
        File.Move(tmp, path, overwrite: true);
    }
}
