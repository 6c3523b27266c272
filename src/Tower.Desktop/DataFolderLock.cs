using Tower.Desktop.Scripting;
using Tower.Desktop.Window;

namespace Tower.Desktop;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on "tower.lock" in the folder, held until
/// the game ends (the system lets go of it even when the game is killed). A second copy of the game
/// on the same folder would write the same save from two sides, so it says so and stops before it
/// opens or writes anything.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tower.lock";
    public const string AlreadyRunning = "游戏已在运行";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => this._file = file;

    /// <summary>The lock on the folder, or null when another copy of the game holds it.</summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            // an exclusive lock on Windows, and an exclusive flock() elsewhere
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            return new DataFolderLock(new FileStream(path, options));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Tells the player that the game is already running: on the error stream, and, with a window, in
    /// a window until it is closed (the error stream alone when no window can be opened). Nothing is
    /// written. Returns the exit code.
    /// </summary>
    public static int RefuseSecondCopy(bool headless, string contentRoot, ScriptText? script)
    {
        Console.Error.WriteLine($"{AlreadyRunning} (the game is already running on this data folder)");
        if (headless) return Program.CannotStart;
        try
        {
            SaveErrorWindow.Show(contentRoot, "这个存档文件夹已被另一个正在运行的无尽之塔使用。\n\n请回到已经打开的游戏窗口；关闭它之后才能再次启动。",
                script, caption: AlreadyRunning);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
        }
        return Program.CannotStart;
    }

    public void Dispose() => _file.Dispose();
}
