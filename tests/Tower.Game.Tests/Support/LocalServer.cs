using Tower.Engine.Net;
using Tower.Server;

namespace Tower.Game.Tests.Support;

/// <summary>The real account server on loopback, with its own database, for one test.</summary>
sealed class LocalServer : IDisposable
{
    readonly RunningAccountServer _server;
    readonly List<HttpFormPoster> _posters = new();

    public LocalServer()
    {
        _server = AccountServer.StartAsync(new AccountServerOptions
        {
            DatabasePath = Path.Combine(Repo.TempDir(), "accounts.db"),
            PasswordIterations = 1000,
        }).GetAwaiter().GetResult();
    }

    public Uri Address => _server.Address;

    /// <summary>A client of this server with a device key of its own.</summary>
    public HttpFormPoster Device(string? key = null)
    {
        var p = new HttpFormPoster(() => Task.FromResult(_server.Address), key ?? DeviceKey.New());
        _posters.Add(p);
        return p;
    }

    /// <summary>A raw post, as a test's second client would send it.</summary>
    public FormReply Post(HttpFormPoster device, string path, params (string, string)[] fields) =>
        device.Post(path, fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToList()).GetAwaiter().GetResult();

    public void Dispose()
    {
        foreach (var p in _posters) p.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
