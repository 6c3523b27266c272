using System.Diagnostics;
using System.Net;
using Tower.Engine.Net;
using Tower.Game.Account;
using Tower.Server;

namespace Tower.Attack;

/// <summary>The account server, with its real limits and password rounds, under the load the limits meet.</summary>
static class AttackCampaign
{
    const string Password = "secret-1";

    /// <summary>The three attacks; the guessing lasts <paramref name="seconds"/> and each creation flood a quarter of it.</summary>
    public static async Task<int> RunAsync(TextWriter output, int seconds = 20)
    {
        var length = TimeSpan.FromSeconds(Math.Max(1, seconds));
        int faults = 0;
        faults += await PlayersBehindOneAddress(output);
        faults += await GuessingAtAKnownAccount(output, length);
        faults += await CreationFromOneAddress(output, length / 4);
        return faults;
    }

    static string Folder() => Path.Combine(Path.GetTempPath(), "tower-attack-" + Guid.NewGuid().ToString("N"));

    static string Snapshot(int masonry) =>
        $"{{\"masonry\":{masonry},\"plot\":0,\"public_skill_num\":0,\"publicSkill\":\"{{}}\",\"Achievement\":\"{{}}\",\"max_level_id\":1,\"PayEquip\":\"{{}}\",\"zbEquip\":\"{{}}\",\"signIn\":\"\",\"mercenary\":\"{{}}\",\"inherit\":\"{{}}\"}}";

    /// <summary>Accounts made straight in the storage, as if each player had made theirs at home.</summary>
    static async Task<SqliteAccountStorage> Accounts(string folder, int players)
    {
        var storage = new SqliteAccountStorage(Path.Combine(folder, "accounts.db"));
        var hasher = new PasswordHasher();
        var now = DateTimeOffset.UtcNow;
        await Parallel.ForAsync(0, players, async (i, ct) =>
            await storage.CreateAsync(new StoredAccount($"player{i}", hasher.Hash(Password), Snapshot(i), now, now), DeviceKeys.Hash(DeviceKey.New()), ct));
        return storage;
    }

    static async Task<(HttpStatusCode, string)> Post(HttpClient http, string path, string key, params (string, string)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))),
        };
        request.Headers.Add(DeviceKeys.HeaderName, key);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A school network, or every player behind a reverse proxy that does not pass the client's address:
    /// everyone shares one address. Each player logs in on a new computer, a tenth of them mistyping first.
    /// </summary>
    static async Task<int> PlayersBehindOneAddress(TextWriter output)
    {
        const int players = 60, rounds = 4;
        var folder = Folder();
        using var storage = await Accounts(folder, players);
        await using var server = await AccountServer.StartAsync(new AccountServerOptions { Storage = storage });
        using var http = new HttpClient { BaseAddress = server.Address };

        int right = 0, refused = 0, wrongAnswers = 0;
        var clock = Stopwatch.StartNew();
        await Parallel.ForAsync(0, players * rounds, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (n, _) =>
        {
            int i = n % players;
            var key = DeviceKey.New();
            if (n % 10 == 0)
            {
                var (_, typo) = await Post(http, "api/Approve/load", key, ("username", $"player{i}"), ("password", "typing-error"));
                if (typo != "1") Interlocked.Increment(ref wrongAnswers);
            }
            var (status, body) = await Post(http, "api/Approve/load", key, ("username", $"player{i}"), ("password", Password));
            Interlocked.Increment(ref right);
            if (status == HttpStatusCode.TooManyRequests) Interlocked.Increment(ref refused);
            else if (body != Snapshot(i)) Interlocked.Increment(ref wrongAnswers);
        });
        output.WriteLine($"one address: {right} right-password log-ins of {players} players ({players * rounds / 10} typing errors among them) " +
            $"in {clock.Elapsed.TotalSeconds:F1} s: {refused} refused ({100.0 * refused / right:F1} %), {wrongAnswers} wrong answers");
        return refused + wrongAnswers;
    }

    /// <summary>Someone guesses the password of a known account from many addresses, as fast as the
    /// server answers; the owner logs in meanwhile from the linked computer and from a new one.</summary>
    static async Task<int> GuessingAtAKnownAccount(TextWriter output, TimeSpan seconds)
    {
        var folder = Folder();
        using var storage = await Accounts(folder, 1);
        var owner = DeviceKey.New();
        await storage.LinkDeviceAsync("player0", DeviceKeys.Hash(owner));
        await using var server = await AccountServer.StartAsync(new AccountServerOptions { Storage = storage, TrustForwardedHeaders = true });
        using var http = new HttpClient { BaseAddress = server.Address };

        int checkedGuesses = 0, refused = 0, address = 0;
        var clock = Stopwatch.StartNew();
        var attack = Parallel.ForAsync(0, 32, async (_, _) =>
        {
            while (clock.Elapsed < seconds)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "api/Approve/load")
                {
                    Content = new FormUrlEncodedContent([KeyValuePair.Create("username", "player0"), KeyValuePair.Create("password", $"guess{Guid.NewGuid():N}")]),
                };
                request.Headers.Add(DeviceKeys.HeaderName, DeviceKey.New());
                int a = Interlocked.Increment(ref address);
                request.Headers.Add("X-Forwarded-For", $"10.{a / 65536 % 256}.{a / 256 % 256}.{a % 256}");
                using var response = await http.SendAsync(request);
                if (response.StatusCode == HttpStatusCode.TooManyRequests) Interlocked.Increment(ref refused);
                else Interlocked.Increment(ref checkedGuesses);
            }
        });
        await Task.Delay(seconds / 2);
        var linked = await Post(http, "api/Approve/load", owner, ("username", "player0"), ("password", Password));
        var newComputer = await Post(http, "api/Approve/load", DeviceKey.New(), ("username", "player0"), ("password", Password));
        await attack;
        output.WriteLine($"guessing at one account from {address} addresses for {seconds.TotalSeconds:F0} s: {checkedGuesses} guesses checked, {refused} refused for now; " +
            $"meanwhile the owner's linked computer: {(linked.Item1 == HttpStatusCode.OK && linked.Item2 == Snapshot(0) ? "logged in" : linked.Item1.ToString())}, " +
            $"a new computer of the owner: {(newComputer.Item1 == HttpStatusCode.OK ? "logged in" : "told to try again later")}");
        return linked.Item2 == Snapshot(0) ? 0 : 1;
    }

    /// <summary>From one address: names probed through creation (a name found taken answers "2"), and
    /// new accounts made, each as fast as the server answers for a while (five seconds in the full campaign).</summary>
    static async Task<int> CreationFromOneAddress(TextWriter output, TimeSpan flood)
    {
        var folder = Folder();
        using var storage = await Accounts(folder, 1);
        await using var server = await AccountServer.StartAsync(new AccountServerOptions { Storage = storage });
        using var http = new HttpClient { BaseAddress = server.Address };

        async Task<(int answered, int refused)> Flood(Func<int, string> name)
        {
            int answered = 0, refused = 0, n = 0;
            var clock = Stopwatch.StartNew();
            await Parallel.ForAsync(0, 8, async (_, _) =>
            {
                while (clock.Elapsed < flood)
                {
                    var (status, body) = await Post(http, "api/Approve/phonesave", DeviceKey.New(),
                        ("username", "X"), ("usersave", Snapshot(0)), ("userphone", name(Interlocked.Increment(ref n))), ("password", Password));
                    if (status == HttpStatusCode.TooManyRequests) Interlocked.Increment(ref refused);
                    else if (body is "1" or "2") Interlocked.Increment(ref answered);
                }
            });
            return (answered, refused);
        }
        var probes = await Flood(i => i % 2 == 0 ? "player0" : $"maybe{i}");
        // the probing used this address's creations; a new address makes accounts
        await using var second = await AccountServer.StartAsync(new AccountServerOptions
        {
            Storage = storage,
        });
        using var http2 = new HttpClient { BaseAddress = second.Address };
        int made = 0, refusedMade = 0;
        var c = Stopwatch.StartNew();
        await Parallel.ForAsync(0, 8, async (t, _) =>
        {
            int i = 0;
            while (c.Elapsed < flood)
            {
                var (status, body) = await Post(http2, "api/Approve/phonesave", DeviceKey.New(),
                    ("username", "X"), ("usersave", Snapshot(0)), ("userphone", $"new{t}-{i++}"), ("password", Password));
                if (status == HttpStatusCode.TooManyRequests) Interlocked.Increment(ref refusedMade);
                else if (body == "1") Interlocked.Increment(ref made);
            }
        });
        output.WriteLine($"creation from one address, {flood.TotalSeconds:0.#} s each: names probed {probes.answered} ({probes.refused} refused); " +
            $"accounts made {made} ({refusedMade} refused)");
        return probes.answered + made > 2 * 10 ? 1 : 0;
    }
}
