using Raylib_cs;
using Tower.Desktop.Rendering;
using Tower.Engine.Nodes;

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

    readonly FileStream file;

    DataFolderLock(FileStream file) => this.file = file;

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
    /// a small window until it is closed (the error stream alone when no window can be opened).
    /// Returns the exit code.
    /// </summary>
    public static int RefuseSecondCopy(bool headless, string contentRoot)
    {
        Console.Error.WriteLine($"{AlreadyRunning} (the game is already running on this data folder)");
        if (!headless)
        {
            try { ShowWindow(contentRoot); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"the message window could not be shown: {e.Message}");
            }
        }
        return 2;
    }

    static void ShowWindow(string contentRoot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(420, 200, Window.DesktopWindow.Title);
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            using var text = new TextDrawer(contentRoot);
            var colour = Colour.FromBytes(255, 244, 224);
            while (!Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(28, 20, 18, 255));
                text.Draw(AlreadyRunning, new Rect(20, 40, 380, 70), 40, colour, TextAlign.Center, 0.5f, true, false);
                text.Draw("请关闭此窗口", new Rect(20, 120, 380, 40), 24, Colour.FromBytes(200, 184, 160), TextAlign.Center, 0.5f, true, false);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    public void Dispose() => file.Dispose();
}
