using System.Diagnostics;
using Tower.Desktop.Cli;
using Tower.Desktop.Scripting;
using Tower.Desktop.Window;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Engine.Net;
using Tower.Game;
using Tower.Game.Account;
using Tower.Game.Home;

namespace Tower.Desktop;

/// <summary>
/// The entry point. Every way the start can fail (a bad option, a data folder that cannot be used, a
/// save that cannot be opened, no display) ends with one line on the error stream and exit code 2;
/// anything unforeseen with one line and exit code 70, its details in the debug log.
/// </summary>
public static class Program
{
    /// <summary>Exit code of a start that could not go on.</summary>
    public const int CannotStart = 2;
    /// <summary>Exit code of an error nobody foresaw.</summary>
    public const int Unexpected = 70;

    static DebugLog? log;

    public static async Task<int> Main(string[] args)
    {
        try
        {
            return await Start(args);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"无尽之塔意外停止 (the game stopped on an unexpected error): {e.GetType().Name}: {e.Message}");
            log?.Detail(e.ToString());
            return Unexpected;
        }
    }

    static async Task<int> Start(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e) { return Refuse($"{e.Message} (--help lists the options)"); }
        if (options.Help) { Console.WriteLine(GameOptions.Usage); return 0; }

        ScriptText? script = null;
        if (options.Script != null && (script = ScriptText.Read(options.Script, out var scriptProblem)) == null)
            return Refuse(scriptProblem!);

        string? content;
        try { content = FileDataFolder.Locate().Root; }
        catch (DirectoryNotFoundException) { content = null; }
        if (content == null) return Refuse("the game's data folder (content/) was not found next to the program");
        if (options.Monkey != null)
        {
            if (options.DataDir != null && DataFolderCheck.Problem(options.DataDir) is { } monkeyFolder)
                return Refuse($"数据文件夹无法使用 (the data folder cannot be used): {options.DataDir}: {monkeyFolder}");
            return Monkey.MonkeyCommand.Run(options, content);
        }

        string dataDir = options.DataDir ?? SqliteStore.DefaultDataFolder();
        if (DataFolderCheck.Problem(dataDir) is { } folderProblem)
            return Refuse($"数据文件夹无法使用 (the data folder cannot be used): {dataDir}: {folderProblem}");
        PrivateFiles.Folder(dataDir, tightenExisting: true);
        // one copy of the game per data folder; a second one stops before it opens or writes anything
        using var folderLock = DataFolderLock.TryTake(dataDir);
        if (folderLock == null) return DataFolderLock.RefuseSecondCopy(options.Headless, content, script);
        using var debugLog = new DebugLog(Path.Combine(dataDir, "debug.log"));
        log = debugLog;

        string savePath = Path.Combine(dataDir, SqliteStore.FileName);
        SqliteStore opened;
        try { opened = new SqliteStore(savePath); }
        catch (Exception e)
        {
            // never overwrite a save that cannot be read: say where it is and stop
            debugLog.Write($"存档无法打开 (the save cannot be opened): {savePath}: {e.Message}{(SaveErrorWindow.DiskFull(savePath) ? " (磁盘已满: the disk is full)" : "")}");
            if (options.Headless || options.Maintenance != null) return CannotStart;
            try { SaveErrorWindow.Show(content, SaveErrorWindow.Message(savePath, e), script, debugLog.Write); }
            catch (WindowUnavailableException w) { debugLog.Write(w.Message); }
            return CannotStart;
        }
        using var store = opened;
        if (options.Maintenance != null) return RunMaintenance(options.Maintenance, store, content);

        GameSettings.Provider = Environment.GetEnvironmentVariable("TOWER_PROVIDER") is { Length: > 0 } p ? p : GameSettings.DefaultProvider;
        GameSettings.Contact = Environment.GetEnvironmentVariable("TOWER_CONTACT") is { Length: > 0 } c ? c : GameSettings.DefaultContact;
        AccountLink account;
        try { account = new AccountLink(options.Server, dataDir, debugLog.Write); }
        catch (ArgumentException e) { return Refuse($"{e.Message} (--help lists the options)"); }
        await using var _ = account;
        string deviceKey;
        try { deviceKey = DeviceKey.LoadOrCreate(dataDir, debugLog.Write); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"这台电脑的设备密钥无法保存 (the device key cannot be written): {Path.Combine(dataDir, DeviceKey.FileName)}: {e.Message}");
        }
        using var poster = account.Poster(deviceKey);
        // headless runs never open the audio device; the window opens it alongside its first frames
        using var sound = options.Headless || options.Silent ? null : new Audio.RaylibSound(content, debugLog.Write);
        if (options.Silent && !options.Headless) debugLog.Write("sound is off (--silent): the game runs silent");

        var runtime = new GameRuntime(new RuntimeOptions
        {
            Store = script != null ? new ScriptStore(store, script.Text, Console.Out) : store,
            Data = new FileDataFolder(content),
            Seed = options.Seed,
            Log = debugLog.Write,
            Poster = poster,
            Sound = sound,
            ComponentAssemblies = [TowerGame.Assembly],
        });
        if (script != null) runtime.ScreenLoaded += name => Console.WriteLine($"screen: {name}");
        // an unknown or broken screen has been named on the error stream by the runtime's log
        if (!runtime.LoadScreenNow(options.Screen ?? TowerGame.FirstScreen)) return CannotStart;

        if (options.Headless)
        {
            account.Start();
            var headless = new HeadlessScriptHost(runtime);
            if (script == null) return RunHeadlessForever(runtime);
            return headless.Run(Runner(script, headless), Console.Error);
        }

        DesktopWindow window;
        try { window = new DesktopWindow(runtime); }
        catch (WindowUnavailableException e)
        {
            debugLog.Write(e.Message);
            return CannotStart;
        }
        using (window)
        {
            sound?.Open();
            window.FirstFrameDrawn = () =>
            {
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                debugLog.Write($"first frame drawn {since.TotalMilliseconds:F0} ms after start");
                account.Start();
            };
            return window.Run(script == null ? null : Runner(script, window), Console.Error);
        }
    }

    /// <summary>One line on the error stream, and the exit code of a start that cannot go on.</summary>
    static int Refuse(string line)
    {
        Console.Error.WriteLine(line);
        return CannotStart;
    }

    /// <summary>A maintenance action on the local save, then exit; one line says what was done.</summary>
    static int RunMaintenance(string action, SqliteStore store, string content)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Store = store, Data = new FileDataFolder(content) });
        if (action == "open-stages") Maintenance.OpenAllStages();
        else Maintenance.ResetDevice(store);
        GC.KeepAlive(runtime);
        // a save that could not be written is left as it was, and that is said, not a success
        if (!Maintenance.Committed) return Refuse($"存档无法写入 (the save cannot be written): {store.Path}: {store.CommitError}");
        Console.WriteLine(action == "open-stages"
            ? "every stage is open; public skills and achievements were reset"
            : $"this computer's save was deleted ({store.Path}); the account's cloud copy is untouched");
        return 0;
    }

    static ScriptRunner Runner(ScriptText script, IScriptHost host) =>
        new(script.Text, script.Folder, host, Console.Out, TowerGame.KindOf);

    /// <summary>No window and no script: run the game in real time until the process is stopped.</summary>
    static int RunHeadlessForever(GameRuntime runtime)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!runtime.QuitRequested)
        {
            Thread.Sleep(16);
            double now = clock.Elapsed.TotalSeconds;
            runtime.Frame((float)Math.Min(now - last, 0.1));
            last = now;
        }
        return 0;
    }
}
