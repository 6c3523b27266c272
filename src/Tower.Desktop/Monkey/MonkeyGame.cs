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
    readonly MonkeyOptions _options;
    readonly IFormPoster _poster;
    readonly Action<string> _log;
    readonly string? _storePath;
    readonly string? _tempDir;
    int _starts;

    public MonkeyGame(MonkeyOptions options, IFormPoster poster, Action<string> log)
    {
        this._options = options;
        this._poster = poster;
        this._log = log;
        if (options.DataDir != null) _storePath = Path.Combine(options.DataDir, SqliteStore.FileName);
        else if (options.Kill)
        {
            _tempDir = Path.Combine(Path.GetTempPath(), "tower-monkey-" + Guid.NewGuid().ToString("N"));
            _storePath = Path.Combine(_tempDir, SqliteStore.FileName);
        }
        Store = Open();
        options.PrepareStore?.Invoke(Store);
    }

    public IStore Store { get; private set; }
    public GameRuntime Runtime { get; private set; } = null!;
    /// <summary>The save lives in a file and is really closed and opened again by a restart.</summary>
    public bool OnDisk => _storePath != null;

    IStore Open() => _storePath == null ? new MemoryStore() : _options.OpenStore?.Invoke(_storePath) ?? new SqliteStore(_storePath);

    /// <summary>A new runtime over the store, the first screen loaded; <paramref name="created"/> sees the
    /// runtime before that screen is built. False when the screen cannot be built.</summary>
    public bool Start(Action<GameRuntime> created)
    {
        // every start draws afresh from the seed, as another launch of the game would
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Store = Store,
            Data = new FileDataFolder(_options.Content),
            Seed = unchecked(_options.Seed + 7919 * _starts++),
            Date = _options.Date,
            Log = _log,
            Poster = _poster,
            ComponentAssemblies = [TowerGame.Assembly],
        });
        _options.Prepare?.Invoke(Runtime);
        created(Runtime);
        return Runtime.LoadScreenNow(_options.FirstScreen);
    }

    /// <summary>Drops the runtime and closes and reopens the save; <see cref="Start"/> comes next.</summary>
    public void Reopen()
    {
        Runtime = null!;
        if (_storePath == null) return;
        (Store as IDisposable)?.Dispose();
        Store = Open();
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        if (_tempDir == null) return;
        try { Directory.Delete(_tempDir, true); }
        catch (IOException) { /* a temporary folder left behind is harmless */ }
    }
}
