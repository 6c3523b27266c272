namespace Tower.Server;

/// <summary>
/// The account server program's settings, from its flags and, for each flag not given, its environment
/// variable (a flag wins): nothing else is read, no settings file. <see cref="Parse"/> says what is wrong
/// in one line.
/// </summary>
public sealed class ServerCommandLine
{
    public const string Usage = """
        usage: Tower.Server [options]            (each option also from its environment variable)
          --db PATH|CONNECTION      TOWER_DATABASE: the SQLite file with the accounts (default ./accounts.db),
                                    or a PostgreSQL connection string: "Host=...;Database=tower;Username=tower;Password=..."
                                    (a password belongs in the variable, not on a command line others can list)
          --urls URL[;URL...]       TOWER_URLS: where to listen (default http://127.0.0.1:5080; http://0.0.0.0:5080 for
                                    every address of the machine)
          --forwarded-headers       TOWER_FORWARDED_HEADERS=1: take client addresses from X-Forwarded-For sent by a
                                    reverse proxy on this machine
          --proxy ADDRESS           TOWER_PROXIES (comma-separated): with --forwarded-headers, also believe a proxy at
                                    this address or network (10.0.0.5, 10.0.0.0/24); may be given several times
          --log-format text|json    TOWER_LOG_FORMAT: one line per event as text (default) or as a JSON object
          --shutdown-seconds N      TOWER_SHUTDOWN_SECONDS: on SIGTERM or Ctrl+C, how long the requests under way
                                    may take to finish before the server stops anyway (default 10)
          --version                 the server's version
          --help                    this text
        Certificates for HTTPS without a proxy: the Kestrel__Certificates__Default__Path and
        Kestrel__Certificates__Default__Password variables, as in any ASP.NET program.
        """;

    public string Database { get; private set; } = "accounts.db";
    public string Urls { get; private set; } = "http://127.0.0.1:5080";
    public bool ForwardedHeaders { get; private set; }
    public IReadOnlyList<string> Proxies => _proxies;
    public bool JsonLog { get; private set; }
    public TimeSpan ShutdownTimeout { get; private set; } = TimeSpan.FromSeconds(10);
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    private readonly List<string> _proxies = [];

    /// <summary>The settings from the arguments and the environment, or null with the problem in <paramref name="error"/>.</summary>
    public static ServerCommandLine? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        var line = new ServerCommandLine();
        string? Env(string name) => environment(name) is { Length: > 0 } v ? v : null;
        string? database = null, urls = null, logFormat = null, shutdown = null;
        bool? forwarded = null;
        var proxies = new List<string>();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--db": database = Value() ?? Missing(a, ref error); break;
                case "--urls": urls = Value() ?? Missing(a, ref error); break;
                case "--proxy": proxies.Add(Value() ?? Missing(a, ref error)); break;
                case "--log-format": logFormat = Value() ?? Missing(a, ref error); break;
                case "--shutdown-seconds": shutdown = Value() ?? Missing(a, ref error); break;
                case "--forwarded-headers": forwarded = true; break;
                case "--help" or "-h": line.Help = true; break;
                case "--version": line.Version = true; break;
                default: error ??= $"unknown option \"{a}\""; break;
            }
            if (error != null) return null;
        }

        line.Database = database ?? Env("TOWER_DATABASE") ?? line.Database;
        line.Urls = urls ?? Env("TOWER_URLS") ?? line.Urls;
        if (forwarded == null && Env("TOWER_FORWARDED_HEADERS") is { } f)
        {
            forwarded = f.ToLowerInvariant() switch
            {
                "1" or "true" or "yes" => true,
                "0" or "false" or "no" => false,
                _ => null,
            };
            if (forwarded == null) { error = $"TOWER_FORWARDED_HEADERS is 1 or 0, not \"{f}\""; return null; }
        }
        line.ForwardedHeaders = forwarded ?? false;
        if (proxies.Count == 0 && Env("TOWER_PROXIES") is { } p)
            proxies.AddRange(p.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        foreach (var proxy in proxies)
            if (!System.Net.IPNetwork.TryParse(proxy, out _) && !System.Net.IPAddress.TryParse(proxy, out _))
            {
                error = $"a proxy is an address or a network, not \"{proxy}\"";
                return null;
            }
        line._proxies.AddRange(proxies);

        switch ((logFormat ?? Env("TOWER_LOG_FORMAT") ?? "text").ToLowerInvariant())
        {
            case "text": break;
            case "json": line.JsonLog = true; break;
            default: error = $"the log format is text or json, not \"{logFormat ?? Env("TOWER_LOG_FORMAT")}\""; return null;
        }
        if ((shutdown ?? Env("TOWER_SHUTDOWN_SECONDS")) is { } s)
        {
            if (!double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
                || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
            {
                error = $"the shutdown time is a number of seconds from 0 to 3600, not \"{s}\"";
                return null;
            }
            line.ShutdownTimeout = TimeSpan.FromSeconds(seconds);
        }
        return line;
    }

    private static string Missing(string option, ref string? error)
    {
        error ??= $"{option} needs a value";
        return "";
    }
}
