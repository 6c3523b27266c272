using Microsoft.Data.Sqlite;
using Tower.Desktop.Scripting;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game;

namespace Tower.Desktop.Window;

/// <summary>
/// The window shown instead of the game when the save cannot be opened: it says so in Chinese with the
/// file and the reason, and stays until the player closes it. It runs on a store in memory, so the
/// save itself is never touched.
/// </summary>
public static class SaveErrorWindow
{
    public const string Screen = "SaveError";

    /// <summary>What the player reads: the file, why it cannot be opened, and what to do.</summary>
    public static string Message(string path, Exception problem) =>
        $"存档文件无法打开，游戏没有改动它。\n\n文件：{path}\n原因：{(DiskFull(path) ? "磁盘已满" : Reason(problem))}\n\n" +
        "请先备份这个文件；用 --data-dir 可以换一个文件夹开始新的存档。";

    /// <summary>
    /// Whether the disk that holds the file has (next to) no room left. Opening a save writes its log
    /// and index beside it, and on a full disk SQLite reports only an I/O error, so the room is looked at.
    /// </summary>
    public static bool DiskFull(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var drive = DriveInfo.GetDrives()
                .Where(d => d.IsReady && full.StartsWith(d.RootDirectory.FullName, StringComparison.Ordinal))
                .MaxBy(d => d.RootDirectory.FullName.Length);
            return drive != null && drive.AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The reason in words a player understands.</summary>
    public static string Reason(Exception e) => e switch
    {
        StoreFileException { NotAFile: true } => "它不是普通文件（而是链接、文件夹、管道或设备）",
        StoreFileException => "文件不是这个游戏的存档",
        SqliteException { SqliteErrorCode: 26 } => "文件不是存档，或已经损坏",
        SqliteException { SqliteErrorCode: 11 } => "文件已经损坏",
        SqliteException { SqliteErrorCode: 3 or 8 or 14 or 23 } or UnauthorizedAccessException => "没有读写这个文件的权限",
        SqliteException { SqliteErrorCode: 5 or 6 } => "文件正被另一个程序使用",
        SqliteException { SqliteErrorCode: 13 } => "磁盘已满",
        SqliteException { SqliteErrorCode: 10 } or IOException => $"读写文件出错（{e.Message}）",
        _ => e.Message,
    };

    /// <summary>Shows the message until the window is closed or its close control is tapped; a script,
    /// when one is given, plays on it. Returns the exit code of the script, or 0.</summary>
    /// <exception cref="WindowUnavailableException">there is no display to open a window on</exception>
    /// <param name="caption">the heading, when it is not the unreadable save's (another message the
    /// game stops on, such as a second copy of the game)</param>
    public static int Show(string contentRoot, string message, ScriptText? script, Action<string>? log = null, string? caption = null)
    {
        var runtime = Prepare(contentRoot, message, script != null, log, caption);
        if (runtime == null) return 0;
        using var window = new DesktopWindow(runtime);
        var runner = script == null ? null : new ScriptRunner(script.Text, script.Folder, window, Console.Out, TowerGame.KindOf);
        return window.Run(runner, Console.Error);
    }

    /// <summary>The message's screen, on a store in memory, ready for a window; null when the screen
    /// itself cannot be built (said in the log).</summary>
    /// <param name="sayScreens">print each screen load, as scripted play does</param>
    /// <param name="caption">the heading, when it is not the unreadable save's</param>
    public static GameRuntime? Prepare(string contentRoot, string message, bool sayScreens, Action<string>? log = null, string? caption = null)
    {
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Store = new MemoryStore(),
            Data = new FileDataFolder(contentRoot),
            Log = log,
            ComponentAssemblies = [TowerGame.Assembly],
        });
        if (sayScreens) runtime.ScreenLoaded += name => Console.WriteLine($"screen: {name}");
        if (!runtime.LoadScreenNow(Screen)) return null;
        if (runtime.Screen?.Find("Panel/Text")?.Label is { } label) label.Text = message;
        if (caption != null && runtime.Screen?.Find("Panel/Caption")?.Label is { } heading) heading.Text = caption;
        return runtime;
    }
}
