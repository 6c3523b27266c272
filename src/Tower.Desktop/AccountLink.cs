using Tower.Engine.Net;
using Tower.Server;

namespace Tower.Desktop;

/// <summary>
/// Where the game's account requests go: the configured account server, or the built-in one started
/// inside the game on 127.0.0.1 with its database in the player's data folder, so a fresh install
/// works with no network at all. The built-in server is started by <see cref="Start"/> (after the first
/// frame is on screen, so it does not slow the start-up); requests wait for its address.
/// </summary>
public sealed class AccountLink : IAsyncDisposable
{
    readonly string? _dataDir;
    readonly Action<string> _log;
    readonly TaskCompletionSource<Uri> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task<RunningAccountServer>? _embedded;

    public AccountLink(string? configured, string dataDir, Action<string> log)
    {
        this._log = log;
        if (configured != null) _address.SetResult(HttpFormPoster.CheckAddress(configured));
        else this._dataDir = dataDir;
    }

    /// <summary>Starts the built-in server when no other is configured; once only.</summary>
    public void Start()
    {
        if (_dataDir == null || _embedded != null) return;
        _embedded = Task.Run(() => AccountServer.StartAsync(new AccountServerOptions
        {
            DatabasePath = Path.Combine(_dataDir, "accounts.db"),
            Urls = "http://127.0.0.1:0",
            Log = _log,
        }));
        _embedded.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) _address.TrySetResult(HttpFormPoster.CheckAddress(t.Result.Address.ToString()));
            else
            {
                _log("the built-in account server could not start: " + t.Exception?.GetBaseException().Message);
                _address.TrySetException(t.Exception?.GetBaseException() ?? new InvalidOperationException("no server"));
            }
        }, TaskScheduler.Default);
    }

    public HttpFormPoster Poster(string deviceKey) => new(() => _address.Task, deviceKey);

    public async ValueTask DisposeAsync()
    {
        if (_embedded == null) return;
        try { await (await _embedded).DisposeAsync(); }
        catch (Exception) { /* a server that never started has nothing to stop */ }
    }
}
