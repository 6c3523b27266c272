using System.Net;

namespace Tower.Server.Tests;

public sealed class LimitTests
{
    private const string Password = "secret-1";

    /// <summary>
    /// One scenario of log-ins and creations against a real server whose clock moves only when told.
    /// Steps, separated by spaces:
    ///   @N        the following requests come from client address 203.0.113.N (through a local proxy)
    ///   +5s +15m  the clock moves on
    ///   XY=R      device X (n: a new device, linked once it logs in right; m: another new device
    ///             each time; l: the device linked to "hero" from the start) logs in with
    ///             Y (r: the right password; w: a wrong one; u: a name nobody has; a: a wrong one with a
    ///             look-alike of "hero", another each time) and gets R
    ///             (ok: the snapshot; 1: wrong name or password; 429: refused for now)
    ///   c=R t=R   creates a new account (c) or one named "hero" (t): R is ok, taken or 429
    ///   step*N    the step N times
    /// </summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        { "five failures cost nothing, then each attempt waits a delay that doubles",
            "nw=1*5 nr=429 +1s nw=1 nr=429 +1s nr=429 +1s nr=ok" },
        { "guesses through look-alikes of the name count as guesses at it",
            "na=1*5 nr=429 +1s nr=ok" },
        { "failures from anywhere slow the name down, not other names",
            "@1 nw=1 @2 nw=1 @3 nw=1 @4 nw=1 @5 nw=1 @6 nr=429 nu=1 +1s nr=ok" },
        { "a linked device logs in past the name's delay, and its right log-in clears it",
            "nw=1*5 +1s nw=1 nr=429 lr=ok nr=ok" },
        { "a linked device's own typing errors do not slow the name down",
            "lw=1*8 nr=ok" },
        { "a right log-in clears the name's failures",
            "nw=1*4 mr=ok nw=1*4 mr=ok nw=1*5 mr=429" },
        { "failures age out after the window",
            "nw=1*5 +15m nw=1 nr=ok" },
        { "twenty failures slow an address down, other addresses go on",
            "nu=1*20 nr=429 @2 nr=ok @1 +1s nr=ok" },
        { "players behind one address are not held up by a few typing errors",
            "nu=1*19 nr=ok lr=ok nr=ok" },
        { "a player's own typing errors stop counting against the address once the password is right",
            "nw=1*4 mr=ok nw=1*4 mr=ok nw=1*4 mr=ok nw=1*4 mr=ok nw=1*4 mr=ok nu=1 mr=ok" },
        { "guesses at other names keep counting against the address after a right log-in",
            "nu=1*20 lr=429 @2 lr=ok @1 nr=429" },
        { "creation: ten attempts an address in ten minutes, names found taken included",
            "c=ok*9 t=taken c=429 t=429 @2 c=ok @1 +10m c=ok" },
    };

    private static readonly string[] HeroLookAlikes = ["Hero", "HERO", "h\u0435ro", "her0", "ｈｅｒｏ", "H\u0395RO"];

    [Theory, OnSqlite(nameof(Scenarios)), OnPostgres(nameof(Scenarios))]
    public async Task The_limiter(string database, string scenario, string steps)
    {
        await using var h = await ServerHarness.StartAsync(database, o => o.TrustForwardedHeaders = true);
        var linked = ServerHarness.NewDeviceKey();
        var newcomer = ServerHarness.NewDeviceKey();
        h.ForwardedFor = "198.51.100.1";
        Assert.Equal("1", (await h.CreateAccountAsync(linked, "hero", Password, ServerHarness.Snap(7))).Body);
        h.ForwardedFor = "203.0.113.1";

        var n = 0;
        foreach (var token in steps.Split(' '))
        {
            var (step, times) = token.Contains('*') ? (token[..token.IndexOf('*')], int.Parse(token[(token.IndexOf('*') + 1)..])) : (token, 1);
            for (var i = 0; i < times; i++)
            {
                n++;
                if (step[0] == '@') { h.ForwardedFor = "203.0.113." + step[1..]; continue; }
                if (step[0] == '+')
                {
                    var amount = int.Parse(step[1..^1]);
                    h.Clock.Advance(step[^1] == 'm' ? TimeSpan.FromMinutes(amount) : TimeSpan.FromSeconds(amount));
                    continue;
                }
                var expected = step[(step.IndexOf('=') + 1)..];
                var (status, body) = step[0] switch
                {
                    'c' => await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), $"player{n}", Password, ServerHarness.Snap()),
                    't' => await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "hero", Password, ServerHarness.Snap()),
                    _ => await h.LogInAsync(step[0] switch { 'l' => linked, 'n' => newcomer, _ => ServerHarness.NewDeviceKey() },
                        step[1] == 'u' ? $"nobody{n}" : step[1] == 'a' ? HeroLookAlikes[n % HeroLookAlikes.Length] : "hero",
                        step[1] == 'r' ? Password : "wrong-pw"),
                };
                var got = status == HttpStatusCode.TooManyRequests ? "429"
                    : status != HttpStatusCode.OK ? ((int)status).ToString()
                    : step[0] is 'c' or 't' ? (body == "1" ? "ok" : body == "2" ? "taken" : body)
                    : body == ServerHarness.Snap(7) ? "ok" : body;
                Assert.True(expected == got, $"{scenario}: step {n} ({step}) gave {got}");
            }
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(10, 32)]
    [InlineData(13, 256)]
    [InlineData(14, 300)]
    [InlineData(500, 300)]
    public void The_delay_doubles_with_each_failure_past_the_allowance_up_to_the_longest(int failures, int seconds)
    {
        // The delay is 2^(failures - 5) seconds from the fifth failure on: 5 gives 1, 10 gives 32,
        // 13 gives 256. 14 would give 512 and is cut to the 300 of MaxDelay. The row with 500
        // failures holds the cap where the plain power would be far too large for a TimeSpan.
        var limiter = new LoginRateLimiter(new LoginLimits { AccountFailures = 5, MaxDelay = TimeSpan.FromMinutes(5) }, new ManualClock());
        Assert.Equal(TimeSpan.FromSeconds(seconds), limiter.DelayAfter(failures, 5));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Players_behind_one_address_log_in_at_the_same_time_while_others_there_mistype(string database)
    {
        await using var h = await ServerHarness.StartAsync(database, o => o.TrustForwardedHeaders = true);
        // More players than the ten creations one address may make in ten minutes, hence the
        // separate addresses below.
        const int players = 24;
        var keys = new string[players];
        for (var i = 0; i < players; i++)
        {
            // each account made from its own address, as its player did at home
            h.ForwardedFor = $"198.51.100.{i + 1}";
            keys[i] = ServerHarness.NewDeviceKey();
            Assert.Equal("1", (await h.CreateAccountAsync(keys[i], $"player{i}", Password, ServerHarness.Snap(i))).Body);
        }

        // one school network: every player logs in on a new computer at once, and a few mistype
        h.ForwardedFor = "203.0.113.50";
        var right = Enumerable.Range(0, players).Select(i => h.LogInAsync(ServerHarness.NewDeviceKey(), $"player{i}", Password));
        // Ten typos, one to a name, stay under both the five failures a name is allowed and the
        // twenty an address is allowed, so no reply may be 429, in whatever order the requests
        // arrive.
        var typos = Enumerable.Range(0, 10).Select(i => h.LogInAsync(ServerHarness.NewDeviceKey(), $"player{i}", "typo-pw"));
        var replies = await Task.WhenAll(right.Concat(typos));

        // WhenAll keeps the order of its tasks, so the first 24 replies are the right log-ins.
        // Each player has a different snapshot, which would show up a reply that went to the wrong
        // player.
        for (var i = 0; i < players; i++) Assert.Equal((HttpStatusCode.OK, ServerHarness.Snap(i)), replies[i]);
        Assert.All(replies.Skip(players), r => Assert.Equal((HttpStatusCode.OK, "1"), r));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_burst_of_parallel_guesses_at_one_name_is_counted_guess_by_guess(string database)
    {
        await using var h = await ServerHarness.StartAsync(database, o => o.TrustForwardedHeaders = true);
        var owner = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(owner, "hero", Password, ServerHarness.Snap(7));

        var guesses = Enumerable.Range(0, 30).Select(async i =>
        {
            // Each guess has its own address, so only the count for the name can stop it. The
            // address goes with the call because the guesses run in parallel and h.ForwardedFor is
            // one value for the whole harness.
            var (status, body) = await h.PostAsync(ServerHarness.Load, ServerHarness.NewDeviceKey(),
                [("username", "hero"), ("password", $"guess{i}")], forwardedFor: $"203.0.113.{i + 1}");
            return status == HttpStatusCode.OK ? body : ((int)status).ToString();
        });
        var replies = await Task.WhenAll(guesses);

        // the clock stands still: five guesses are checked, every other one waits for the delay
        Assert.Equal(5, replies.Count(r => r == "1"));
        Assert.Equal(25, replies.Count(r => r == "429"));
        // The owner's device is linked to the account, so it gets in although the name is still
        // under its delay.
        Assert.Equal((HttpStatusCode.OK, ServerHarness.Snap(7)), await h.LogInAsync(owner, "hero", Password));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Refusals_are_counted_in_one_log_line_a_minute_and_say_when_to_come_back(string database)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var device = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(device, "hero", Password, ServerHarness.Snap());
        var stranger = ServerHarness.NewDeviceKey();
        // Five failures bring the name to its first delay of 1 s. The clock then stands still, so
        // the forty right passwords that follow are all refused.
        for (var i = 0; i < 5; i++) await h.LogInAsync(stranger, "hero", "wrong-pw");
        for (var i = 0; i < 40; i++) Assert.Equal(HttpStatusCode.TooManyRequests, (await h.LogInAsync(stranger, "hero", Password)).Status);

        // Sent by hand because the Retry-After header is needed, and the harness calls used here
        // give back only status and body. This is the 41st refusal.
        using (var request = new HttpRequestMessage(HttpMethod.Post, ServerHarness.Load)
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("username", "hero"), KeyValuePair.Create("password", Password)]),
        })
        {
            request.Headers.Add(DeviceKeys.HeaderName, stranger);
            using var response = await h.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), response.Headers.RetryAfter?.Delta);
        }

        // The matching lines are copied out under the lock, so the list is not read while other
        // code holding that lock changes it.
        string[] Lines() { lock (h.LogLines) return h.LogLines.Where(l => l.Contains("429")).ToArray(); }
        Assert.Single(Lines());
        h.Clock.Advance(TimeSpan.FromSeconds(30));
        // Thirty seconds are past the 1 s delay, so this guess is checked and fails as the sixth.
        // That sets a delay of 2 s, which makes the next log-in the 42nd refusal, still within the
        // minute of the first log line.
        await h.LogInAsync(stranger, "hero", "wrong-pw");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await h.LogInAsync(stranger, "hero", Password)).Status);
        Assert.Single(Lines());
        // Now 61 s have passed since the first refusal, so a second line is due.
        h.Clock.Advance(TimeSpan.FromSeconds(31));
        await h.LogInAsync(device, "hero", Password);
        var lines = Lines();
        Assert.Equal(2, lines.Length);
        // Of the 42 refusals the first had its own line at once. The second line holds the rest:
        // 39 from the loop, the one sent by hand and the one after thirty seconds.
        Assert.Contains("41 refused with 429", lines[1]);
    }

    /// <summary>
    /// Each row is the path, the size of the snapshot in bytes and the status expected. 524288
    /// bytes are still accepted and 524289 are not, which pins the limit to the byte.
    /// </summary>
    public static TheoryData<string, int, HttpStatusCode> OversizedRequests => new()
    {
        // Past Kestrel's 1 MiB body limit.
        { ServerHarness.Create, 2 * 1024 * 1024, HttpStatusCode.RequestEntityTooLarge },
        { ServerHarness.Save, 2 * 1024 * 1024, HttpStatusCode.RequestEntityTooLarge },
        // Under the body limit, past the 512 KiB snapshot limit.
        { ServerHarness.Create, 512 * 1024 + 1, HttpStatusCode.RequestEntityTooLarge },
        { ServerHarness.Save, 512 * 1024 + 1, HttpStatusCode.RequestEntityTooLarge },
        // Exactly at the snapshot limit.
        { ServerHarness.Create, 512 * 1024, HttpStatusCode.OK },
        { ServerHarness.Save, 512 * 1024, HttpStatusCode.OK },
    };

    [Theory, OnSqlite(nameof(OversizedRequests)), OnPostgres(nameof(OversizedRequests))]
    public async Task Oversized_requests_are_refused_and_change_nothing(string database, string path, int snapshotBytes, HttpStatusCode expected)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var device = ServerHarness.NewDeviceKey();
        var old = ServerHarness.Snap(1);
        await h.CreateAccountAsync(device, "hero", Password, old);
        // a real snapshot whose sign-in text pads it to the size wanted
        var big = ServerHarness.Snap(2, new string('x', snapshotBytes - ServerHarness.Snap(2).Length));
        // Length counts characters while the limit counts bytes, so this makes sure the padded
        // snapshot really has the size the row asks for.
        Assert.Equal(snapshotBytes, System.Text.Encoding.UTF8.GetByteCount(big));

        HttpStatusCode status;
        try
        {
            status = path == ServerHarness.Create
                ? (await h.CreateAccountAsync(device, "newcomer", Password, big)).Status
                : (await h.SaveAsync(device, "hero", big)).Status;
        }
        catch (HttpRequestException) when (expected == HttpStatusCode.RequestEntityTooLarge)
        {
            // the server may answer 413 and close the connection while the client is still sending
            // the rest of a large body; the client then sees the connection break, not the answer
            status = HttpStatusCode.RequestEntityTooLarge;
        }

        Assert.Equal(expected, status);
        using var storage = h.OpenStorage();
        // A creation shows as a new account, a save as a snapshot that differs from the old one.
        // Either must have happened exactly when the answer was OK.
        var changed = path == ServerHarness.Create
            ? await storage.FindAsync("newcomer") is not null
            : (await storage.FindAsync("hero"))!.Snapshot != old;
        Assert.Equal(expected == HttpStatusCode.OK, changed);
    }

    [Fact]
    public async Task A_form_with_too_many_fields_is_refused()
    {
        await using var h = await ServerHarness.StartAsync();
        var fields = new List<(string, string)> { ("username", "x"), ("usersave", ServerHarness.Snap()), ("userphone", "hero"), ("password", Password) };
        // Twenty one-letter fields on top of the four real ones make 24, adding very little to the
        // size of the form.
        fields.AddRange(Enumerable.Range(0, 20).Select(i => ($"pad{i}", "x")));

        var (status, _) = await h.PostAsync(ServerHarness.Create, ServerHarness.NewDeviceKey(), fields.ToArray());

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        using var storage = h.OpenStorage();
        // The name looked up is the one sent as userphone, so a refused form must not have created
        // the account.
        Assert.Null(await storage.FindAsync("hero"));
    }
}
