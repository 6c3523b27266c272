using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace Tower.Server;

/// <summary>
/// The account server as its own program:
/// <c>dotnet run --project src/Tower.Server -- [--db PATH|CONNECTION] [--urls URL] [--forwarded-headers] [--proxy ADDRESS]</c>.
/// The database may also come from the environment variable TOWER_DATABASE (a connection string with
/// a password belongs there rather than on a command line anyone on the machine can list). Kestrel's usual settings (certificates, endpoints) come from appsettings.json in the working folder
/// and from environment variables such as Kestrel__Certificates__Default__Path.
/// </summary>
internal static class Program
{
    private const string Usage = """
        usage: Tower.Server [--db PATH|CONNECTION] [--urls URL] [--forwarded-headers] [--proxy ADDRESS]...
          --db PATH             the SQLite file with the accounts (default ./accounts.db)
          --db CONNECTION       or a PostgreSQL connection string, e.g. "Host=127.0.0.1;Database=tower;Username=tower";
                                without --db, the environment variable TOWER_DATABASE is used when set
          --urls URL            where to listen, semicolons between several (default http://127.0.0.1:5080)
          --forwarded-headers   take client addresses from X-Forwarded-For sent by a reverse proxy on this machine
          --proxy ADDRESS       with --forwarded-headers, also believe a proxy at this address or network
                                (10.0.0.5, 10.0.0.0/24); may be given several times
        """;

    private static async Task<int> Main(string[] args)
    {
        await using var log = new LineLog(Console.Out);
        var options = new AccountServerOptions
        {
            Database = Environment.GetEnvironmentVariable("TOWER_DATABASE") is { Length: > 0 } fromEnvironment ? fromEnvironment : "accounts.db",
            Urls = "http://127.0.0.1:5080",
            Log = log.Add,
        };
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--db" when i + 1 < args.Length:
                    options.Database = args[++i];
                    break;
                case "--proxy" when i + 1 < args.Length:
                    options.TrustedProxies.Add(args[++i]);
                    break;
                case "--urls" when i + 1 < args.Length:
                    options.Urls = args[++i];
                    break;
                case "--forwarded-headers":
                    options.TrustForwardedHeaders = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        options.Configuration = new ConfigurationBuilder()
            .SetBasePath(Directory.GetCurrentDirectory())
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .Build();

        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.TrySetResult();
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
            Console.Error.WriteLine($"the account server could not start ({Where(options.Database)}): {e.Message}");
            return 1;
        }
        await using (server)
        {
            log.Add($"accounts in {Where(options.Database)}");
            foreach (var address in server.ListeningOn) log.Add($"listening on {address}");
            log.Add("press Ctrl+C to stop");
            await stop.Task;
            log.Add("stopping");
        }
        return 0;
    }

    private static string Where(string database)
    {
        try { return AccountStorage.Describe(database); }
        catch (ArgumentException) { return "a database setting that cannot be read"; }
    }
}
