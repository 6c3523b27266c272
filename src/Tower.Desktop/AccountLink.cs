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
    readonly string? dataDir;
    readonly Action<string> log;
    readonly TaskCompletionSource<Uri> address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task<RunningAccountServer>? embedded;

    public AccountLink(string? configured, string dataDir, Action<string> log)
    {
        this.log = log;
        if (configured != null) address.SetResult(HttpFormPoster.CheckAddress(configured));
        else this.dataDir = dataDir;
    }

    /// <summary>Starts the built-in server when no other is configured; once only.</summary>
    public void Start()
    {
        if (dataDir == null || embedded != null) return;
        embedded = Task.Run(() => AccountServer.StartAsync(new AccountServerOptions
        {
            DatabasePath = Path.Combine(dataDir, "accounts.db"),
            Urls = "http://127.0.0.1:0",
            Log = log,
        }));
        embedded.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) address.TrySetResult(HttpFormPoster.CheckAddress(t.Result.Address.ToString()));
            else
            {
                log("the built-in account server could not start: " + t.Exception?.GetBaseException().Message);
                address.TrySetException(t.Exception?.GetBaseException() ?? new InvalidOperationException("no server"));
            }
        }, TaskScheduler.Default);
    }

    public HttpFormPoster Poster(string deviceKey) => new(() => address.Task, deviceKey);

    public async ValueTask DisposeAsync()
    {
        if (embedded == null) return;
        try { await (await embedded).DisposeAsync(); }
        catch (Exception) { /* a server that never started has nothing to stop */ }
    }
}
