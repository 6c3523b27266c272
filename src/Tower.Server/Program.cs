using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace Tower.Server;

/// <summary>
/// The account server as its own program:
/// <c>dotnet run --project src/Tower.Server -- [--db PATH] [--urls URL] [--forwarded-headers]</c>.
/// Kestrel's usual settings (certificates, endpoints) come from appsettings.json in the working folder
/// and from environment variables such as Kestrel__Certificates__Default__Path.
/// </summary>
internal static class Program
{
    private const string Usage = """
        usage: Tower.Server [--db PATH] [--urls URL] [--forwarded-headers]
          --db PATH             the SQLite file with the accounts (default ./accounts.db)
          --urls URL            where to listen, semicolons between several (default http://127.0.0.1:5080)
          --forwarded-headers   take client addresses from X-Forwarded-For sent by a reverse proxy on this machine
        """;

    private static async Task<int> Main(string[] args)
    {
        var options = new AccountServerOptions
        {
            DatabasePath = "accounts.db",
            Urls = "http://127.0.0.1:5080",
            Log = line => Console.WriteLine($"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss}Z {line}"),
        };
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--db" when i + 1 < args.Length:
                    options.DatabasePath = args[++i];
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
            or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"the account server could not start: {e.Message}");
            return 1;
        }
        await using (server)
        {
            Console.WriteLine($"accounts in {Path.GetFullPath(options.DatabasePath)}");
            foreach (var address in server.ListeningOn) Console.WriteLine($"listening on {address}");
            Console.WriteLine("press Ctrl+C to stop");
            await stop.Task;
            Console.WriteLine("stopping");
        }
        return 0;
    }
}
