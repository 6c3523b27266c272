using System.Diagnostics;
using Tower.Desktop.Cli;
using Tower.Desktop.Scripting;
using Tower.Desktop.Window;
using Tower.Engine.Data;
using Tower.Engine.Runtime;
using Tower.Engine.Layouts;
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
        if (options.Maintenance != null)
        {
            if (OpenSave(savePath, debugLog) is not { } saved) return CannotStart;
            using (saved) return RunMaintenance(options.Maintenance, saved, content);
        }

        GameSettings.Provider = Environment.GetEnvironmentVariable("TOWER_PROVIDER") is { Length: > 0 } p ? p : GameSettings.DefaultProvider;
        GameSettings.Contact = Environment.GetEnvironmentVariable("TOWER_CONTACT") is { Length: > 0 } c ? c : GameSettings.DefaultContact;
        AccountLink account;
        try { account = new AccountLink(options.Server, dataDir, debugLog.Write); }
        catch (ArgumentException e) { return Refuse($"{e.Message} (--help lists the options)"); }
        await using var _ = account;
        // headless runs never open the audio device; the window opens it once its first frame is drawn
        using var sound = options.Headless || options.Silent ? null : new Audio.RaylibSound(content, debugLog.Write);
        if (options.Silent && !options.Headless) debugLog.Write("sound is off (--silent): the game runs silent");

        // the save, the tables and the first screen are made ready on another thread while this one
        // opens the window, so the first frame comes about when a bare window's would
        var loading = Task.Run(() => Load(options, script, content, dataDir, savePath, account, sound, debugLog));
        if (options.Headless)
        {
            await using var game = await loading;
            if (game.Runtime == null || game.SaveProblem) return CannotStart;
            account.Start();
            var headless = new HeadlessScriptHost(game.Runtime);
            if (script == null) return RunHeadlessForever(game.Runtime);
            return headless.Run(Runner(script, headless), Console.Error);
        }

        DesktopWindow window;
        try { window = new DesktopWindow(RuntimeOf(loading), content); }
        catch (WindowUnavailableException e)
        {
            // what the loading found wrong (a save that cannot be opened) is said first, as it is
            // what the player has to mend
            await using (await loading) { }
            debugLog.Write(e.Message);
            return CannotStart;
        }
        catch (StartStopped)
        {
            await using (await loading) { }
            return CannotStart;
        }
        await using var loaded = await loading;
        using (window)
        {
            window.FirstFrameDrawn = () =>
            {
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                debugLog.Write($"first frame drawn {since.TotalMilliseconds:F0} ms after start");
                if (loaded.SaveProblem) return;
                account.Start();
                // the sound's thread opens the device and loads the sounds beside the next frames
                sound?.Open();
                CodeWarmup.Start([TowerGame.Assembly]);
            };
            int code = window.Run(script == null ? null : Runner(script, window), Console.Error);
            return loaded.SaveProblem ? CannotStart : code;
        }
    }

    /// <summary>What the game runs on, made ready alongside the window. Runtime is null when the start
    /// cannot go on (said on the error stream already); SaveProblem marks the runtime of the message
    /// that the save cannot be opened.</summary>
    sealed class Loaded : IAsyncDisposable
    {
        public SqliteStore? Store;
        public HttpFormPoster? Poster;
        public GameRuntime? Runtime;
        public bool SaveProblem;

        public ValueTask DisposeAsync()
        {
            Poster?.Dispose();
            Store?.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>The loading could not make a game; the reason has been said.</summary>
    sealed class StartStopped : Exception;

    static async Task<GameRuntime> RuntimeOf(Task<Loaded> loading) => (await loading).Runtime ?? throw new StartStopped();

    /// <summary>Opens the save and the device key and builds the first screen, or, when the save cannot
    /// be opened, the window's message saying so.</summary>
    static Loaded Load(GameOptions options, ScriptText? script, string content, string dataDir, string savePath, AccountLink account,
        Audio.RaylibSound? sound, DebugLog debugLog)
    {
        var loaded = new Loaded();
        // the layouts (the first screen's parsed) and the pictures are read while the save opens
        string first = options.Screen ?? TowerGame.FirstScreen;
        var reading = Task.Run(() =>
        {
            var layouts = new LayoutLibrary(content);
            // a screen that does not parse is reported when it is built
            try { layouts.Get(first); } catch (LayoutException) { }
            return (Layouts: layouts, Pictures: new PictureCatalogue(content));
        });
        try
        {
            loaded.Store = OpenSave(savePath, debugLog, out var problem);
            if (loaded.Store == null)
            {
                // never overwrite a save that cannot be read: say where it is and stop
                if (options.Headless) return loaded;
                loaded.SaveProblem = true;
                loaded.Runtime = SaveErrorWindow.Prepare(content, SaveErrorWindow.Message(savePath, problem!), script != null, debugLog.Write);
                return loaded;
            }
            string deviceKey;
            try { deviceKey = DeviceKey.LoadOrCreate(dataDir, debugLog.Write); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Refuse($"这台电脑的设备密钥无法保存 (the device key cannot be written): {Path.Combine(dataDir, DeviceKey.FileName)}: {e.Message}");
                return loaded;
            }
            loaded.Poster = account.Poster(deviceKey);

            var read = reading.GetAwaiter().GetResult();
            var runtime = new GameRuntime(new RuntimeOptions
            {
                Store = script != null ? new ScriptStore(loaded.Store, script.Text, Console.Out) : loaded.Store,
                Data = new FileDataFolder(content),
                Layouts = read.Layouts,
                Pictures = read.Pictures,
                Seed = options.Seed,
                Log = debugLog.Write,
                Poster = loaded.Poster,
                Sound = sound,
                ComponentAssemblies = [TowerGame.Assembly],
                // with a window, the code is compiled ahead once the first frame is on screen, so it
                // takes nothing from the start-up; the first fight is seconds of play away
                WarmUpCode = options.Headless,
                AwaitRequests = options.Headless && script != null,
            });
            if (script != null) runtime.ScreenLoaded += name => Console.WriteLine($"screen: {name}");
            // an unknown or broken screen has been named on the error stream by the runtime's log
            if (runtime.LoadScreenNow(first))
            {
                // a first screen that hands over at once (the agreement, to a player who has agreed)
                // hands over here, so the first frame is drawn on the screen that stays
                if (runtime.PendingScreen is { } next) runtime.LoadScreenNow(next);
                loaded.Runtime = runtime;
            }
            return loaded;
        }
        catch
        {
            loaded.DisposeAsync().AsTask().Wait();
            throw;
        }
    }

    /// <summary>The save, or null (said on the error stream and in the log) when it cannot be opened.</summary>
    static SqliteStore? OpenSave(string savePath, DebugLog debugLog) => OpenSave(savePath, debugLog, out _);

    static SqliteStore? OpenSave(string savePath, DebugLog debugLog, out Exception? problem)
    {
        problem = null;
        try { return new SqliteStore(savePath); }
        catch (Exception e)
        {
            problem = e;
            debugLog.Write($"存档无法打开 (the save cannot be opened): {savePath}: {e.Message}{(SaveErrorWindow.DiskFull(savePath) ? " (磁盘已满: the disk is full)" : "")}");
            return null;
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
