using Tower.Engine.Data;
using Tower.Engine.Net;
using Tower.Engine.Runtime;
using Tower.Engine.Storage;
using Tower.Game;

namespace Tower.Desktop.Monkey;

/// <summary>
/// The game the monkey plays: its store and its runtime. A restart is what closing and opening the
/// game does, in the same process: the runtime and every node are dropped, the store is closed and
/// opened again from its file (a save in memory is simply kept), and the first screen loads anew.
/// </summary>
internal sealed class MonkeyGame : IDisposable
{
    readonly MonkeyOptions options;
    readonly IFormPoster poster;
    readonly Action<string> log;
    readonly string? storePath;
    readonly string? tempDir;
    int starts;

    public MonkeyGame(MonkeyOptions options, IFormPoster poster, Action<string> log)
    {
        this.options = options;
        this.poster = poster;
        this.log = log;
        if (options.DataDir != null) storePath = Path.Combine(options.DataDir, SqliteStore.FileName);
        else if (options.Kill)
        {
            tempDir = Path.Combine(Path.GetTempPath(), "tower-monkey-" + Guid.NewGuid().ToString("N"));
            storePath = Path.Combine(tempDir, SqliteStore.FileName);
        }
        Store = Open();
        options.PrepareStore?.Invoke(Store);
    }

    public IStore Store { get; private set; }
    public GameRuntime Runtime { get; private set; } = null!;
    /// <summary>The save lives in a file and is really closed and opened again by a restart.</summary>
    public bool OnDisk => storePath != null;

    IStore Open() => storePath == null ? new MemoryStore() : options.OpenStore?.Invoke(storePath) ?? new SqliteStore(storePath);

    /// <summary>A new runtime over the store, the first screen loaded; <paramref name="created"/> sees the
    /// runtime before that screen is built. False when the screen cannot be built.</summary>
    public bool Start(Action<GameRuntime> created)
    {
        // every start draws afresh from the seed, as another launch of the game would
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Store = Store,
            Data = new FileDataFolder(options.Content),
            Seed = unchecked(options.Seed + 7919 * starts++),
            Date = options.Date,
            Log = log,
            Poster = poster,
            ComponentAssemblies = [TowerGame.Assembly],
        });
        options.Prepare?.Invoke(Runtime);
        created(Runtime);
        return Runtime.LoadScreenNow(options.FirstScreen);
    }

    /// <summary>Drops the runtime and closes and reopens the save; <see cref="Start"/> comes next.</summary>
    public void Reopen()
    {
        Runtime = null!;
        if (storePath == null) return;
        (Store as IDisposable)?.Dispose();
        Store = Open();
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        if (tempDir == null) return;
        try { Directory.Delete(tempDir, true); }
        catch (IOException) { /* a temporary folder left behind is harmless */ }
    }
}
