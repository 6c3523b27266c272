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
        PrivateFiles.Folder(dataDir, tightenExisting: true);
        // one copy of the game per data folder; a second one stops before it writes anything
        using var folderLock = DataFolderLock.TryTake(dataDir);
        if (folderLock == null) return DataFolderLock.RefuseSecondCopy(options.Headless, content);
        using var debugLog = new DebugLog(Path.Combine(dataDir, "debug.log"));
        SqliteStore opened;
        try { opened = new SqliteStore(Path.Combine(dataDir, SqliteStore.FileName)); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // never overwrite a save that cannot be read: say where it is and stop
            Console.Error.WriteLine($"存档无法打开 (the save cannot be opened): {Path.Combine(dataDir, SqliteStore.FileName)}: {e.Message}");
            debugLog.Write($"the save cannot be opened: {e.Message}");
            return 2;
        }
        using var store = opened;
        if (options.Maintenance != null) return RunMaintenance(options.Maintenance, store, content);

        GameSettings.Provider = Environment.GetEnvironmentVariable("TOWER_PROVIDER") is { Length: > 0 } p ? p : GameSettings.DefaultProvider;
        GameSettings.Contact = Environment.GetEnvironmentVariable("TOWER_CONTACT") is { Length: > 0 } c ? c : GameSettings.DefaultContact;
        AccountLink account;
        try { account = new AccountLink(options.Server, dataDir, debugLog.Write); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        await using var _ = account;
        using var poster = account.Poster(DeviceKey.LoadOrCreate(dataDir, debugLog.Write));

        var runtime = new GameRuntime(new RuntimeOptions
        {
            Store = store,
            Data = new FileDataFolder(content),
            Seed = options.Seed,
            Log = debugLog.Write,
            Poster = poster,
            ComponentAssemblies = [TowerGame.Assembly],
        });
        if (options.Script != null) runtime.ScreenLoaded += name => Console.WriteLine($"screen: {name}");
        string screen = options.Screen ?? TowerGame.FirstScreen;
        if (!runtime.LoadScreenNow(screen))
        {
            Console.Error.WriteLine($"there is no screen \"{screen}\"");
            return 2;
        }

        ScriptRunner? script = null;
        IScriptHost? host = null;
        if (options.Headless)
        {
            account.Start();
            var headless = new HeadlessScriptHost(runtime);
            host = headless;
            if (options.Script == null) return RunHeadlessForever(runtime);
            script = LoadScript(options.Script, host);
            return script == null ? 1 : headless.Run(script, Console.Error);
        }

        using var window = new DesktopWindow(runtime);
        if (options.Script != null)
        {
            script = LoadScript(options.Script, window);
            if (script == null) return 1;
        }
        window.FirstFrameDrawn = () =>
        {
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            debugLog.Write($"first frame drawn {since.TotalMilliseconds:F0} ms after start");
            account.Start();
        };
        return window.Run(script, Console.Error);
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
