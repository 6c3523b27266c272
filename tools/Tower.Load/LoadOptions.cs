using System.Globalization;
using System.Net;

namespace Tower.Load;

/// <summary>What one load run does; every figure has a ceiling, so a run always ends by itself.</summary>
internal sealed class LoadOptions
{
    public const int MaxClients = 1000;
    public const int MaxSeconds = 600;
    public const long MaxRequestCeiling = 10_000_000;

    public const string Usage = """
        usage: Tower.Load --server URL[,URL...] [--clients N] [--seconds S] [--rate R] [--login-every N]
                          [--snapshot-bytes B] [--max-requests N]
          --server URL      the account server(s) to load, on this machine only (127.0.0.0/8, ::1, localhost);
                            with several, the clients are dealt out among them in turn
          --clients N       players, each with an account and a device key of its own (default 50, at most 1000)
          --seconds S       how long the clients save (default 20, at most 600)
          --rate R          saves a second aimed at, all clients together; 0 = as fast as they are answered (default 0)
          --login-every N   each client also logs in again after every N saves; 0 = never (default 200)
          --snapshot-bytes B  size of each snapshot sent (default 2048)
          --max-requests N  stop after this many requests in all (default 5,000,000)
        Each client sends X-Forwarded-For with an address of its own (198.18.0.0/15, a range kept for
        benchmarks), so run the server with --forwarded-headers to give each its own creation and log-in
        limits, as players behind a proxy have.
        """;

    public List<Uri> Servers { get; } = [];
    public int Clients { get; private set; } = 50;
    public int Seconds { get; private set; } = 20;
    public double Rate { get; private set; }
    public int LoginEvery { get; private set; } = 200;
    public int SnapshotBytes { get; private set; } = 2048;
    public long MaxRequests { get; private set; } = 5_000_000;

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static LoadOptions? Parse(string[] args, out string? error)
    {
        var options = new LoadOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            bool Number(out long n, long min, long max)
            {
                n = 0;
                if (value is null || !long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n) || n < min || n > max)
                    return false;
                i++;
                return true;
            }
            long number;
            switch (args[i])
            {
                case "--server" when value is not null:
                    foreach (var text in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri)
                            || uri.Scheme is not ("http" or "https"))
                        {
                            error = $"not an http(s) address: {text}";
                            return null;
                        }
                        if (!IsLoopback(uri))
                        {
                            error = $"{uri.Host} is not this machine: the load tool only loads servers on 127.0.0.0/8, ::1 or localhost";
                            return null;
                        }
                        options.Servers.Add(uri);
                    }
                    i++;
                    break;
                case "--clients" when Number(out number, 1, MaxClients): options.Clients = (int)number; break;
                case "--seconds" when Number(out number, 1, MaxSeconds): options.Seconds = (int)number; break;
                case "--rate" when Number(out number, 0, 1_000_000): options.Rate = number; break;
                case "--login-every" when Number(out number, 0, 1_000_000): options.LoginEvery = (int)number; break;
                case "--snapshot-bytes" when Number(out number, 512, 256 * 1024): options.SnapshotBytes = (int)number; break;
                case "--max-requests" when Number(out number, 1, MaxRequestCeiling): options.MaxRequests = number; break;
                default:
                    error = $"unknown, incomplete or out-of-range option: {args[i]}";
                    return null;
            }
        }
        if (options.Servers.Count == 0)
        {
            error = "--server is needed";
            return null;
        }
        return options;
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true; // localhost, 127.x, ::1
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
    }
}
