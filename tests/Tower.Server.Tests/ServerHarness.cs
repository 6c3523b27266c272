using System.Net;

namespace Tower.Server.Tests;

/// <summary>A clock that moves only when told to.</summary>
internal sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>A real account server on 127.0.0.1 with a free port, its own database file and a client.</summary>
internal sealed class ServerHarness : IAsyncDisposable
{
    public const string Create = "api/Approve/phonesave";
    public const string Load = "api/Approve/load";
    public const string Save = "api/Approve/save";
    public const int TestIterations = 1000;

    private readonly Action<AccountServerOptions>? _configure;

    private ServerHarness(string folder, Action<AccountServerOptions>? configure)
    {
        Folder = folder;
        _configure = configure;
    }

    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, "accounts.db");
    public ManualClock Clock { get; } = new();
    public List<string> LogLines { get; } = [];
    public RunningAccountServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    /// <summary>When set, requests carry it as X-Forwarded-For, as a reverse proxy on this machine would.</summary>
    public string? ForwardedFor { get; set; }

    public static async Task<ServerHarness> StartAsync(Action<AccountServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tower-server-tests", Guid.NewGuid().ToString("N"));
        var harness = new ServerHarness(folder, configure);
        await harness.StartServerAsync();
        return harness;
    }

    /// <summary>Stops the server and starts a new one on the same database file (a new port, too).</summary>
    public async Task RestartAsync(Action<AccountServerOptions>? configure = null)
    {
        Http.Dispose();
        await Server.StopAsync();
        await StartServerAsync(configure);
    }

    public Task<(HttpStatusCode Status, string Body)> PostAsync(
        string path, string? deviceKey, params (string Key, string Value)[] fields) =>
        PostAsync(path, deviceKey, fields, ForwardedFor);

    /// <summary>A post from a given client address (for requests sent side by side from several).</summary>
    public async Task<(HttpStatusCode Status, string Body)> PostAsync(
        string path, string? deviceKey, (string Key, string Value)[] fields, string? forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))),
        };
        if (deviceKey is not null) request.Headers.Add(DeviceKeys.HeaderName, deviceKey);
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<(HttpStatusCode Status, string Body)> CreateAccountAsync(string? deviceKey, string name, string password, string snapshot) =>
        PostAsync(Create, deviceKey, ("username", "local0001"), ("usersave", snapshot), ("userphone", name), ("password", password));

    public Task<(HttpStatusCode Status, string Body)> LogInAsync(string deviceKey, string name, string password) =>
        PostAsync(Load, deviceKey, ("username", name), ("password", password));

    public Task<(HttpStatusCode Status, string Body)> SaveAsync(string? deviceKey, string name, string snapshot) =>
        PostAsync(Save, deviceKey, ("username", name), ("usersave", snapshot), ("userphone", name));

    /// <summary>A second view of the server's database file, as the storage sees it.</summary>
    public SqliteAccountStorage OpenStorage() => new(DatabasePath);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A cloud snapshot as the game sends it, with the given diamonds and sign-in text.</summary>
    public static string Snap(int masonry = 0, string signIn = "") =>
        Tower.Engine.Data.Json.Text(new System.Text.Json.Nodes.JsonObject
        {
            ["masonry"] = masonry,
            ["plot"] = 0,
            ["public_skill_num"] = 0,
            ["publicSkill"] = "{}",
            ["Achievement"] = "{}",
            ["max_level_id"] = 1,
            ["PayEquip"] = "{}",
            ["zbEquip"] = "{}",
            ["signIn"] = signIn,
            ["mercenary"] = "{}",
            ["inherit"] = "{}",
        });

    public static string NewDeviceKey() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    private async Task StartServerAsync(Action<AccountServerOptions>? configure = null)
    {
        var options = new AccountServerOptions
        {
            DatabasePath = DatabasePath,
            Urls = "http://127.0.0.1:0",
            Clock = Clock,
            PasswordIterations = TestIterations,
            Log = line => { lock (LogLines) LogLines.Add(line); },
        };
        _configure?.Invoke(options);
        configure?.Invoke(options);
        Server = await AccountServer.StartAsync(options);
        Http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = Server.Address };
    }
}
