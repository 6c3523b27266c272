using Tower.Engine.Net;
using Tower.Server;

namespace Tower.Desktop;

/// <summary>
/// Where the game's account requests go: the configured account server, or the built-in one started
/// inside the game on 127.0.0.1 with its database in the player's data folder, so a fresh install
/// works with no network at all. The built-in server starts in the background: start-up does not wait.
/// </summary>
public sealed class AccountLink : IAsyncDisposable
{
    readonly Task<RunningAccountServer>? embedded;
    readonly Task<Uri> address;

    public AccountLink(string? configured, string dataDir, Action<string> log)
    {
        if (configured != null)
        {
            address = Task.FromResult(HttpFormPoster.CheckAddress(configured));
            return;
        }
        embedded = Task.Run(() => AccountServer.StartAsync(new AccountServerOptions
        {
            DatabasePath = Path.Combine(dataDir, "accounts.db"),
            Urls = "http://127.0.0.1:0",
            Log = log,
        }));
        address = embedded.ContinueWith(t => HttpFormPoster.CheckAddress(t.Result.Address.ToString()), TaskScheduler.Default);
    }

    public HttpFormPoster Poster(string deviceKey) => new(() => address, deviceKey);

    public async ValueTask DisposeAsync()
    {
        if (embedded == null) return;
        try { await (await embedded).DisposeAsync(); }
        catch (Exception) { /* a server that never started has nothing to stop */ }
    }
}
