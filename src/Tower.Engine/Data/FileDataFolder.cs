namespace Tower.Engine.Data;

/// <summary>
/// The data folder on disk. Paths are written from the folder's root, like "/Json/Role.json"; a path
/// that would leave the folder is refused.
/// </summary>
public sealed class FileDataFolder : IDataFolder
{
    /// <summary>The name of the content folder shipped next to the program.</summary>
    public const string FolderName = "content";

    private readonly string _rootWithSeparator;

    public FileDataFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
    }

    public string Root { get; }

    /// <summary>
    /// Reads the whole file now (UTF-8) and hands back a completed task; a sequence waiting on it
    /// still resumes only on the next frame. A missing file or a refused path faults the task.
    /// </summary>
    public Task<string> ReadText(string path)
    {
        try
        {
            return Task.FromResult(File.ReadAllText(Resolve(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Task.FromException<string>(e);
        }
    }

    public bool Exists(string path)
    {
        try
        {
            return File.Exists(Resolve(path));
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The absolute file path for a data path; throws <see cref="ArgumentException"/> for one that leaves the folder.</summary>
    public string Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var relative = path.StartsWith('/') || path.StartsWith('\\') ? path[1..] : path;
        var segments = relative.Split('/', '\\');
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains(':')
            || segments.Any(s => s == ".."))
            throw new ArgumentException($"Not a path inside the data folder: \"{path}\"", nameof(path));

        var full = Path.GetFullPath(Path.Combine([Root, .. segments]));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"Not a path inside the data folder: \"{path}\"", nameof(path));
        return full;
    }

    /// <summary>
    /// Finds the content folder: "content" next to the program, or else the first "content" holding a
    /// "Json" folder in the current directory or one of its parents (so a run from the repository works).
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">No content folder was found.</exception>
    public static FileDataFolder Locate() => Locate(AppContext.BaseDirectory, Environment.CurrentDirectory);

    /// <summary><see cref="Locate()"/> from the given program and working folders.</summary>
    public static FileDataFolder Locate(string programFolder, string currentFolder)
    {
        var besideProgram = Path.Combine(programFolder, FolderName);
        if (Directory.Exists(besideProgram)) return new FileDataFolder(besideProgram);

        for (var dir = new DirectoryInfo(Path.GetFullPath(currentFolder)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(Path.Combine(candidate, "Json"))) return new FileDataFolder(candidate);
        }
        throw new DirectoryNotFoundException(
            $"No \"{FolderName}\" folder next to {programFolder} nor above {currentFolder}.");
    }
}
