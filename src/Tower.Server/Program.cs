using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Tower.Game;

namespace Tower.Server;

/// <summary>
/// The account server as its own program, set up by its flags and environment variables alone
/// (<see cref="ServerCommandLine"/>). SIGTERM or Ctrl+C stops it gracefully: it takes no new
/// connections, /health answers 503, the requests under way are answered and their saves committed,
/// then the database is closed and the program exits 0.
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var line = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable, out var error);
        if (line is null)
        {
            Console.Error.WriteLine($"Tower.Server: {error} (--help lists the options)");
            return 2;
        }
        if (line.Help)
        {
            Console.WriteLine(ServerCommandLine.Usage);
            return 0;
        }
        if (line.Version)
        {
            Console.WriteLine($"Tower.Server {GameVersion.Text}");
            return 0;
        }

        await using var log = new LineLog(Console.Out, line.JsonLog);
        var options = new AccountServerOptions
        {
            Database = line.Database,
            Urls = line.Urls,
            TrustForwardedHeaders = line.ForwardedHeaders,
            ShutdownTimeout = line.ShutdownTimeout,
            Log = log.Add,
            // Kestrel's own settings (certificates) from Kestrel__... variables; no settings file
            Configuration = new ConfigurationBuilder().AddEnvironmentVariables().Build(),
        };
        foreach (var proxy in line.Proxies) options.TrustedProxies.Add(proxy);

        var stop = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.TrySetResult(signal.Signal.ToString());
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        RunningAccountServer server;
        try
        {
            server = await AccountServer.StartAsync(options);
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException
            or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or System.Data.Common.DbException
            or TimeoutException or System.Net.Sockets.SocketException)
        {
            log.Add($"the account server could not start ({Where(options.Database)}): {e.Message}", "error");
            return 1;
        }
        await using (server)
        {
            log.Add($"Tower.Server {GameVersion.Text}: accounts in {Where(options.Database)}");
            foreach (var address in server.ListeningOn) log.Add($"listening on {address}");
            var signal = await stop.Task;
            log.Add($"stopping ({signal}): no new connections; the requests under way finish within {line.ShutdownTimeout.TotalSeconds:0.#} s");
            await server.StopAsync();
            log.Add("stopped: every request under way answered, the database closed");
        }
        return 0;
    }

    private static string Where(string database)
    {
        try { return AccountStorage.Describe(database); }
        catch (ArgumentException) { return "a database setting that cannot be read"; }
    }
}
