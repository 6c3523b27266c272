using Microsoft.Extensions.Configuration;

namespace Tower.Server;

/// <summary>How an account server is run: where it keeps its accounts, where it listens, its limits.</summary>
public sealed class AccountServerOptions
{
    /// <summary>
    /// Where the accounts live: a SQLite file (its path, created if missing; the default) or a PostgreSQL
    /// connection string such as "Host=127.0.0.1;Database=tower;Username=tower;Password=..." (see
    /// <see cref="AccountStorage"/>). Several servers on one PostgreSQL database share its accounts and
    /// its limits. Ignored when <see cref="Storage"/> is set.
    /// </summary>
    public string Database { get; set; } = "accounts.db";

    /// <summary>The same setting as <see cref="Database"/>, by the name it has for a SQLite file.</summary>
    public string DatabasePath
    {
        get => Database;
        set => Database = value;
    }

    /// <summary>Where to listen; semicolons separate several. Port 0 picks a free port (see <see cref="RunningAccountServer.Address"/>).</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// Failed log-ins per account name within <see cref="FailureWindow"/> that cost no delay; past
    /// them each further attempt waits a delay that doubles with every failure (see <see cref="LoginRateLimiter"/>).
    /// A device linked to the account is not held by this count.
    /// </summary>
    public int MaxFailures { get; set; } = 5;

    /// <summary>Failed log-ins per client address within <see cref="FailureWindow"/> that cost no delay.</summary>
    public int MaxAddressFailures { get; set; } = 20;

    /// <summary>How long a failed log-in counts against its account name and client address.</summary>
    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>The longest delay failed log-ins build up.</summary>
    public TimeSpan MaxDelay { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Account creations (made or refused as taken) allowed per client address within <see cref="CreationWindow"/>.</summary>
    public int MaxCreations { get; set; } = 10;

    /// <summary>How long an account creation counts against its client address.</summary>
    public TimeSpan CreationWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// On stopping, how long the requests under way may take to be answered (their saves committed)
    /// before the server closes anyway.
    /// </summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The clock for the log-in limit and the accounts' timestamps.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Receives one line per request outcome. Lines never hold passwords, device keys or snapshots.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// PBKDF2-SHA256 rounds for new password hashes. A stored hash made with fewer rounds is redone at the
    /// account's next good log-in. Keep the default in production; tests lower it to stay fast.
    /// </summary>
    public int PasswordIterations { get; set; } = PasswordHasher.DefaultIterations;

    /// <summary>Largest request body Kestrel accepts; past it the request gets 413.</summary>
    public long MaxRequestBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Largest snapshot (UTF-8 bytes) an account may hold; past it the request gets 413.</summary>
    public int MaxSnapshotBytes { get; set; } = 512 * 1024;

    /// <summary>
    /// Take the client address from X-Forwarded-For when the connection comes from a reverse proxy on this
    /// machine (loopback). Turn on only behind such a proxy, or every client shares the proxy's address
    /// in the log-in limit.
    /// </summary>
    public bool TrustForwardedHeaders { get; set; }

    /// <summary>
    /// With <see cref="TrustForwardedHeaders"/>, the reverse proxies on other machines whose
    /// X-Forwarded-For is believed too: addresses ("10.0.0.5") or networks ("10.0.0.0/24"). A request
    /// from anywhere else is taken to come from the address it connects from.
    /// </summary>
    public IList<string> TrustedProxies { get; } = [];

    /// <summary>
    /// Optional ASP.NET configuration; its "Kestrel" section is applied to the web server (certificates,
    /// endpoints), as in any ASP.NET program.
    /// </summary>
    public IConfiguration? Configuration { get; set; }

    /// <summary>
    /// Storage to use instead of opening <see cref="Database"/>. The caller keeps
    /// ownership: stopping the server does not dispose it.
    /// </summary>
    public IAccountStorage? Storage { get; set; }

    internal LoginLimits Limits => new()
    {
        AccountFailures = MaxFailures,
        AddressFailures = MaxAddressFailures,
        Window = FailureWindow,
        MaxDelay = MaxDelay,
    };

    internal void Validate()
    {
        if (Storage is null && string.IsNullOrWhiteSpace(Database))
            throw new ArgumentException("a database (a file path or a connection string) is needed", nameof(Database));
        if (string.IsNullOrWhiteSpace(Urls)) throw new ArgumentException("an address to listen on is needed", nameof(Urls));
        Limits.Validate();
        if (MaxCreations < 1) throw new ArgumentOutOfRangeException(nameof(MaxCreations), MaxCreations, "must be at least 1");
        if (CreationWindow <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(CreationWindow), CreationWindow, "must be positive");
        ArgumentNullException.ThrowIfNull(Clock);
        if (ShutdownTimeout < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(ShutdownTimeout), ShutdownTimeout, "must not be negative");
        if (PasswordIterations < 1) throw new ArgumentOutOfRangeException(nameof(PasswordIterations), PasswordIterations, "must be at least 1");
        if (MaxRequestBodyBytes < 1024) throw new ArgumentOutOfRangeException(nameof(MaxRequestBodyBytes), MaxRequestBodyBytes, "must be at least 1 KiB");
        foreach (var proxy in TrustedProxies)
            if (!System.Net.IPNetwork.TryParse(proxy, out _) && !System.Net.IPAddress.TryParse(proxy, out _))
                throw new ArgumentException($"not an address or a network: {proxy}", nameof(TrustedProxies));
        if (MaxSnapshotBytes < 1) throw new ArgumentOutOfRangeException(nameof(MaxSnapshotBytes), MaxSnapshotBytes, "must be positive");
    }
}
