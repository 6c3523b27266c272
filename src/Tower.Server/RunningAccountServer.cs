using Microsoft.AspNetCore.Builder;

namespace Tower.Server;

/// <summary>An account server that is listening. Stop or dispose it to close it and its database.</summary>
public sealed class RunningAccountServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IAccountStorage _storage;
    private readonly bool _ownsStorage;
    private readonly Lock _gate = new();
    private Task? _stopping;

    internal RunningAccountServer(WebApplication app, IAccountStorage storage, bool ownsStorage, IReadOnlyList<string> listeningOn)
    {
        _app = app;
        _storage = storage;
        _ownsStorage = ownsStorage;
        ListeningOn = listeningOn;
        Address = Connectable(listeningOn[0]);
    }

    /// <summary>
    /// Where a client on this machine reaches the server, e.g. http://127.0.0.1:41234/ (with the port
    /// actually picked; a wildcard address such as 0.0.0.0 becomes the loopback one).
    /// </summary>
    public Uri Address { get; }

    /// <summary>Every address the server is bound to, as the web server reports it.</summary>
    public IReadOnlyList<string> ListeningOn { get; }

    /// <summary>Stops listening, lets requests in progress finish (within <see cref="AccountServerOptions.ShutdownTimeout"/>), then closes the storage.</summary>
    public Task StopAsync()
    {
        lock (_gate) return _stopping ??= StopOnceAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private async Task StopOnceAsync()
    {
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            if (_ownsStorage) _storage.Dispose();
        }
    }

    private static Uri Connectable(string address)
    {
        var builder = new UriBuilder(address);
        if (builder.Host is "0.0.0.0" or "+" or "*") builder.Host = "127.0.0.1";
        else if (builder.Host is "[::]" or "::") builder.Host = "[::1]";
        return builder.Uri;
    }
}
