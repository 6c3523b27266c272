using Tower.Desktop.Scripting;
using Tower.Desktop.Window;
using Tower.Engine.Data;
using Tower.Engine.Layouts;
using Tower.Engine.Net;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game;
using Tower.Game.Account;

namespace Tower.Desktop;

public sealed partial class GameSetup
{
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
    Loaded Load(AccountLink account, Audio.RaylibSound? sound)
    {
        var debugLog = Log!;
        var loaded = new Loaded();
        // the layouts (the first screen's parsed) and the pictures are read while the save opens
        string first = _options.Screen ?? TowerGame.FirstScreen;
        var reading = Task.Run(() =>
        {
            var layouts = new LayoutLibrary(_content);
            // a screen that does not parse is reported when it is built
            try { layouts.Get(first); } catch (LayoutException) { }
            return (Layouts: layouts, Pictures: new PictureCatalogue(_content));
        });
        try
        {
            loaded.Store = OpenSave(out var problem);
            if (loaded.Store == null)
            {
                // never overwrite a save that cannot be read: say where it is and stop
                if (_options.Headless) return loaded;
                loaded.SaveProblem = true;
                loaded.Runtime = SaveErrorWindow.Prepare(_content, SaveErrorWindow.Message(_savePath, problem!), _script != null, debugLog.Write);
                return loaded;
            }
            string deviceKey;
            try { deviceKey = DeviceKey.LoadOrCreate(_dataDir, debugLog.Write); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Refuse($"这台电脑的设备密钥无法保存 (the device key cannot be written): {Path.Combine(_dataDir, DeviceKey.FileName)}: {e.Message}");
                return loaded;
            }
            loaded.Poster = account.Poster(deviceKey);

            var read = reading.GetAwaiter().GetResult();
            var runtime = new GameRuntime(new RuntimeOptions
            {
                Store = _script != null ? new ScriptStore(loaded.Store, _script.Text, Console.Out) : loaded.Store,
                Data = new FileDataFolder(_content),
                Layouts = read.Layouts,
                Pictures = read.Pictures,
                Seed = _options.Seed,
                Log = debugLog.Write,
                Poster = loaded.Poster,
                Sound = sound,
                ComponentAssemblies = [TowerGame.Assembly],
                // with a window, the code is compiled ahead once the first frame is on screen, so it
                // takes nothing from the start-up; the first fight is seconds of play away
                WarmUpCode = _options.Headless,
                // (scripted play without a window waits for the account server's answers: its
                // frame loop's clock sets that)
            });
            if (_script != null) runtime.ScreenLoaded += name => Console.WriteLine($"screen: {name}");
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
    SqliteStore? OpenSave(out Exception? problem)
    {
        problem = null;
        try { return new SqliteStore(_savePath); }
        catch (Exception e)
        {
            problem = e;
            Log!.Write($"存档无法打开 (the save cannot be opened): {_savePath}: {e.Message}{(SaveErrorWindow.DiskFull(_savePath) ? " (磁盘已满: the disk is full)" : "")}");
            return null;
        }
    }

    /// <summary>A maintenance action on the local save, then exit; one line says what was done.</summary>
    int RunMaintenance(string action, SqliteStore store)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Store = store, Data = new FileDataFolder(_content) });
        bool committed = action == "open-stages" ? Maintenance.OpenAllStages() : Maintenance.ResetDevice(store, out _);
        GC.KeepAlive(runtime);
        // a save that could not be written is left as it was, and that is said, not a success
        if (!committed) return Refuse($"存档无法写入 (the save cannot be written): {store.Path}: {store.CommitError}");
        Console.WriteLine(action == "open-stages"
            ? "every stage is open; public skills and achievements were reset"
            : $"this computer's save was deleted ({store.Path}); the account's cloud copy is untouched");
        return 0;
    }
}
