using System.Net;

namespace Tower.Server.Tests;

/// <summary>A clock that moves only when told to.</summary>
internal sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>
/// A real account server on 127.0.0.1 with a free port, a database of its own (a SQLite file, or a new
/// PostgreSQL database) and a client. A second harness can serve the same database beside it.
/// </summary>
internal sealed class ServerHarness : IAsyncDisposable
{
    public const string Create = "api/Approve/phonesave";
    public const string Load = "api/Approve/load";
    public const string Save = "api/Approve/save";
    public const string Copy = "api/Approve/copy";
    public const int TestIterations = 1000;

    private readonly Action<AccountServerOptions>? _configure;
    private readonly bool _ownsDatabase;

    private ServerHarness(string storage, string folder, string database, bool ownsDatabase, ManualClock clock, Action<AccountServerOptions>? configure)
    {
        Storage = storage;
        Folder = folder;
        Database = database;
        _ownsDatabase = ownsDatabase;
        Clock = clock;
        _configure = configure;
    }

    /// <summary><see cref="TestDatabases.Sqlite"/> or <see cref="TestDatabases.Postgres"/>.</summary>
    public string Storage { get; }
    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, "accounts.db");
    /// <summary>The server's database setting: the SQLite file or the PostgreSQL connection string.</summary>
    public string Database { get; }
    public ManualClock Clock { get; }
    public List<string> LogLines { get; } = [];
    public RunningAccountServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    /// <summary>When set, requests carry it as X-Forwarded-For, as a reverse proxy on this machine would.</summary>
    public string? ForwardedFor { get; set; }

    public static Task<ServerHarness> StartAsync(Action<AccountServerOptions>? configure = null) =>
        StartAsync(TestDatabases.Sqlite, configure);

    public static async Task<ServerHarness> StartAsync(string storage, Action<AccountServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tower-server-tests", Guid.NewGuid().ToString("N"));
        var database = storage switch
        {
            TestDatabases.Sqlite => Path.Combine(folder, "accounts.db"),
            TestDatabases.Postgres => await TestDatabases.CreateAsync(),
            _ => throw new ArgumentException($"no such storage: {storage}", nameof(storage)),
        };
        var harness = new ServerHarness(storage, folder, database, ownsDatabase: true, new ManualClock(), configure);
        await harness.StartServerAsync();
        return harness;
    }

    /// <summary>Another server on this one's database, with the same clock and settings (a second instance behind a proxy).</summary>
    public async Task<ServerHarness> StartBesideAsync()
    {
        var harness = new ServerHarness(Storage, Folder, Database, ownsDatabase: false, Clock, _configure);
        await harness.StartServerAsync();
        return harness;
    }

    /// <summary>
    /// Stops the server and starts a new one on the same database file (a new port, too), running
    /// <paramref name="meanwhile"/> in between.
    /// </summary>
    public async Task RestartAsync(Action<AccountServerOptions>? configure = null, Func<Task>? meanwhile = null)
    {
        Http.Dispose();
        await Server.StopAsync();
        if (meanwhile is not null) await meanwhile();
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

    public Task<(HttpStatusCode Status, string Body)> CopyAsync(string? deviceKey, string name) =>
        PostAsync(Copy, deviceKey, ("username", name), ("userphone", name));

    /// <summary>A second view of the server's database, as the storage sees it.</summary>
    public IAccountStorage OpenStorage() => AccountStorage.OpenAsync(Database).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (!_ownsDatabase) return;
        if (Storage == TestDatabases.Postgres) await TestDatabases.DropAsync(Database);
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
            Database = Database,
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
