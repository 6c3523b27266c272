using System.Diagnostics;
using Tower.Load;

// A load run against account servers on this machine (a measurement, not a test):
//   dotnet run -c Release --project tools/Tower.Load -- --server http://127.0.0.1:5080/ [--clients 50] [--seconds 20]
// N clients each create an account with a device key of their own, then save snapshots one after
// another for the given time (logging in again now and then). At the end every account must hold its
// client's last acknowledged snapshot: one lost, or one of another client's, fails the run. Prints
// requests, requests a second, p50, p99 and the maximum per kind of request.
var options = LoadOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

var run = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
using var http = new HttpClient(new SocketsHttpHandler
{
    UseProxy = false,
    MaxConnectionsPerServer = options.Clients,
    PooledConnectionIdleTimeout = TimeSpan.FromMinutes(2),
})
{
    Timeout = TimeSpan.FromSeconds(30),
};
// every client its own address in 198.18.0.0/15, from a place of its own for this run
var firstAddress = Random.Shared.Next(0, 131072 - LoadOptions.MaxClients);
var players = Enumerable.Range(0, options.Clients).Select(i =>
{
    var n = firstAddress + i;
    return new Player(http, options.Servers[i % options.Servers.Count], run, i,
        $"198.{18 + (n >> 16)}.{(n >> 8) & 255}.{n & 255}", options.SnapshotBytes);
}).ToArray();

Console.WriteLine($"load run {run}: {options.Clients} clients against {string.Join(", ", options.Servers)} for {options.Seconds} s, "
    + (options.Rate > 0 ? $"aiming at {options.Rate:F0} saves a second" : "each saving as fast as it is answered")
    + (options.LoginEvery > 0 ? $", a log-in every {options.LoginEvery} saves" : "")
    + $", snapshots of {options.SnapshotBytes} bytes");
Console.WriteLine("holds: none (no game is played: the clients speak to the account server only)");

using var abort = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds + 120));
var clock = Stopwatch.StartNew();
var created = await Task.WhenAll(players.Select(p => p.CreateAsync(abort.Token)));
var createSeconds = clock.Elapsed.TotalSeconds;
if (created.Any(c => !c))
{
    foreach (var p in players.Where(p => p.Failure is not null).Take(5)) Console.WriteLine($"client {p.Index}: {p.Failure}");
    Console.WriteLine($"{created.Count(c => !c)} of {players.Length} accounts could not be made; is the server running with --forwarded-headers?");
    return 1;
}

long requests = 0;
var end = TimeSpan.FromSeconds(options.Seconds);
var saving = Stopwatch.StartNew();
bool MayGoOn() => saving.Elapsed < end && Interlocked.Increment(ref requests) <= options.MaxRequests;
var interval = options.Rate > 0 ? TimeSpan.FromSeconds(options.Clients / options.Rate) : TimeSpan.Zero;
await Task.WhenAll(players.Select(p => Task.Run(() =>
{
    // clients start spread over one interval, then each keeps its own beat
    var next = interval * Random.Shared.NextDouble();
    async Task Pace()
    {
        if (interval == TimeSpan.Zero) return;
        var wait = next - saving.Elapsed;
        if (wait > TimeSpan.Zero) await Task.Delay(wait);
        next += interval;
        // a late timer is made up by the next requests; a client a second behind starts its beat again
        if (next < saving.Elapsed - TimeSpan.FromSeconds(1)) next = saving.Elapsed;
    }
    return p.RunAsync(MayGoOn, Pace, options.LoginEvery, abort.Token);
})));
var saveSeconds = saving.Elapsed.TotalSeconds;

// The check: every account holds its client's last acknowledged snapshot.
int good = 0, doubtful = 0, lost = 0, mixed = 0, unreadable = 0;
var checks = await Task.WhenAll(players.Select(async p => (Player: p, Reply: await p.LogInAsync(abort.Token))));
foreach (var (p, (body, matches)) in checks)
{
    if (matches && body == p.Acknowledged) good++;
    else if (matches) doubtful++;
    else if (body is null || body == "1") unreadable++;
    else
    {
        var (owner, sequence) = Player.Mark(body);
        if (owner != p.Name) mixed++;
        else lost++;
        Console.WriteLine($"client {p.Index}: holds {(owner == p.Name ? $"its own save {sequence}" : $"a snapshot of {owner ?? "nobody"}")}, "
            + $"not its last acknowledged one ({Player.Mark(p.Acknowledged!).Sequence})");
    }
}

Figures creates = new(), saves = new(), loads = new();
foreach (var p in players)
{
    creates.Merge(p.Creates);
    saves.Merge(p.Saves);
    loads.Merge(p.Loads);
}
Console.WriteLine(Figures.Header);
Console.WriteLine(creates.Line("create", createSeconds));
Console.WriteLine(saves.Line("save", saveSeconds));
Console.WriteLine(loads.Line("load", saveSeconds));
Console.WriteLine($"saving ran {saveSeconds:F1} s; log-ins include the final check of every account");
Console.WriteLine($"check: {good} of {players.Length} accounts hold their last acknowledged snapshot"
    + $", {doubtful} hold the unanswered save after it, {lost} lost a save, {mixed} hold another client's, {unreadable} could not be read");
foreach (var p in players.Where(p => p.Failure is not null).Take(5)) Console.WriteLine($"client {p.Index}: first failure: {p.Failure}");
var errors = creates.Errors + saves.Errors + loads.Errors;
return errors == 0 && good == players.Length ? 0 : 1;
