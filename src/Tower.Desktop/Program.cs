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

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(GameOptions.Usage); return 0; }

        string? content;
        try { content = FileDataFolder.Locate().Root; }
        catch (DirectoryNotFoundException) { content = null; }
        if (content == null)
        {
            Console.Error.WriteLine("the game's data folder (content/) was not found next to the program");
            return 2;
        }
        string dataDir = options.DataDir ?? SqliteStore.DefaultDataFolder();
        Directory.CreateDirectory(dataDir);
        using var debugLog = new DebugLog(Path.Combine(dataDir, "debug.log"));
        if (options.Maintenance != null)
        {
            if (OpenStore(dataDir, debugLog) is not { } saved) return 2;
            using (saved) return RunMaintenance(options.Maintenance, saved, content);
        }

        GameSettings.Provider = Environment.GetEnvironmentVariable("TOWER_PROVIDER") is { Length: > 0 } p ? p : GameSettings.DefaultProvider;
        GameSettings.Contact = Environment.GetEnvironmentVariable("TOWER_CONTACT") is { Length: > 0 } c ? c : GameSettings.DefaultContact;

        // the store, the tables and the first screen are made ready on another thread while this one
        // opens the window, so the first frame comes about when a bare window's would
        var loading = Task.Run(() => Load(options, content, dataDir, debugLog));
        if (options.Headless)
        {
            await using var game = await loading;
            if (game.Failed is { } failed) return failed;
            var runtime = game.Runtime!;
            game.Account!.Start();
            var headless = new HeadlessScriptHost(runtime);
            if (options.Script == null) return RunHeadlessForever(runtime);
            var headlessScript = LoadScript(options.Script, headless);
            return headlessScript == null ? 1 : headless.Run(headlessScript, Console.Error);
        }

        DesktopWindow window;
        try { window = new DesktopWindow(loading.ContinueWith(t => t.Result.Runtime ?? throw new OperationCanceledException(), TaskScheduler.Default)); }
        catch (Exception e) when (e is OperationCanceledException || loading.IsFaulted)
        {
            await using var stopped = await loading.ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : new Game { Failed = 2 });
            if (loading.IsFaulted) Console.Error.WriteLine("the game could not start: " + loading.Exception?.GetBaseException().Message);
            return stopped.Failed ?? 2;
        }
        await using var loaded = await loading;
        using (window)
        {
            ScriptRunner? script = null;
            if (options.Script != null)
            {
                script = LoadScript(options.Script, window);
                if (script == null) return 1;
            }
            window.FirstFrameDrawn = () =>
            {
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                debugLog.Write($"first frame drawn {since.TotalMilliseconds:F0} ms after start");
                loaded.Account!.Start();
            };
            return window.Run(script, Console.Error);
        }
    }

    /// <summary>What the game runs on, made ready before its first frame; Failed is the exit code when it could not be.</summary>
    sealed class Game : IAsyncDisposable
    {
        public SqliteStore? Store;
        public AccountLink? Account;
        public HttpFormPoster? Poster;
        public GameRuntime? Runtime;
        public int? Failed;

        public async ValueTask DisposeAsync()
        {
            Poster?.Dispose();
            if (Account != null) await Account.DisposeAsync();
            Store?.Dispose();
        }
    }

    /// <summary>Opens the save, the account link and the runtime, and builds the first screen.</summary>
    static Game Load(GameOptions options, string content, string dataDir, DebugLog debugLog)
    {
        var game = new Game();
        game.Store = OpenStore(dataDir, debugLog);
        if (game.Store == null) { game.Failed = 2; return game; }
        try { game.Account = new AccountLink(options.Server, dataDir, debugLog.Write); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            game.Failed = 2;
            return game;
        }
        game.Poster = game.Account.Poster(DeviceKey.LoadOrCreate(dataDir));
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Store = options.Script != null ? new ScriptStore(game.Store) : game.Store,
            Data = new FileDataFolder(content),
            Seed = options.Seed,
            Log = debugLog.Write,
            Poster = game.Poster,
            ComponentAssemblies = [TowerGame.Assembly],
        });
        if (options.Script != null) runtime.ScreenLoaded += name => Console.WriteLine($"screen: {name}");
        string screen = options.Screen ?? TowerGame.FirstScreen;
        if (!runtime.LoadScreenNow(screen))
        {
            Console.Error.WriteLine($"there is no screen \"{screen}\"");
            game.Failed = 2;
            return game;
        }
        game.Runtime = runtime;
        return game;
    }

    /// <summary>The save, or null (said on the error stream and in the log) when it cannot be opened.</summary>
    static SqliteStore? OpenStore(string dataDir, DebugLog debugLog)
    {
        try { return new SqliteStore(Path.Combine(dataDir, SqliteStore.FileName)); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // never overwrite a save that cannot be read: say where it is and stop
            Console.Error.WriteLine($"存档无法打开 (the save cannot be opened): {Path.Combine(dataDir, SqliteStore.FileName)}: {e.Message}");
            debugLog.Write($"the save cannot be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>A maintenance action on the local save, then exit.</summary>
    static int RunMaintenance(string action, SqliteStore store, string content)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Store = store, Data = new FileDataFolder(content) });
        if (action == "open-stages")
        {
            Maintenance.OpenAllStages();
            Console.WriteLine("every stage is open; public skills and achievements were reset");
        }
        else
        {
            var record = Maintenance.ResetDevice(store);
            Console.WriteLine("this computer's save was deleted; the account's cloud copy is untouched");
            Console.WriteLine(record);
        }
        GC.KeepAlive(runtime);
        return 0;
    }

    static ScriptRunner? LoadScript(string file, IScriptHost host)
    {
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"no script file \"{file}\"");
            return null;
        }
        return new ScriptRunner(File.ReadAllText(file), Path.GetDirectoryName(file)!, host, Console.Out, TowerGame.KindOf);
    }

    /// <summary>No window and no script: run the game in real time until the process is stopped.</summary>
    static int RunHeadlessForever(GameRuntime runtime)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            Thread.Sleep(16);
            double now = clock.Elapsed.TotalSeconds;
            runtime.Frame((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }
}
