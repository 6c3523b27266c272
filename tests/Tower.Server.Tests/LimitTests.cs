using System.Net;

namespace Tower.Server.Tests;

public sealed class LimitTests
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(5);

    [Fact]
    public async Task The_sixth_failure_in_the_window_is_refused_even_with_the_right_password_until_the_window_passes()
    {
        await using var h = await ServerHarness.StartAsync();
        var device = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(device, "hero", "secret", "{\"a\":1}");

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal((HttpStatusCode.OK, "1"), await h.LogInAsync(device, "hero", $"guess{i}"));
            h.Clock.Advance(TimeSpan.FromSeconds(10));
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, (await h.LogInAsync(device, "hero", "secret")).Status);

        // The first failure ages out 5 minutes after it happened; one slot is then free again.
        h.Clock.Advance(Window - TimeSpan.FromSeconds(50) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await h.LogInAsync(device, "hero", "secret")).Status);
        h.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal((HttpStatusCode.OK, "{\"a\":1}"), await h.LogInAsync(device, "hero", "secret"));
    }

    [Fact]
    public async Task A_right_log_in_clears_the_account_s_failures()
    {
        // Each batch comes from its own client address (through a local proxy), so only the account's
        // counter can limit here.
        await using var h = await ServerHarness.StartAsync(o => o.TrustForwardedHeaders = true);
        var device = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(device, "hero", "secret", "{}");

        h.ForwardedFor = "203.0.113.1";
        for (var i = 0; i < 4; i++) await h.LogInAsync(device, "hero", "wrong");
        h.ForwardedFor = "203.0.113.2";
        Assert.Equal("{}", (await h.LogInAsync(device, "hero", "secret")).Body);
        h.ForwardedFor = "203.0.113.3";
        for (var i = 0; i < 4; i++) await h.LogInAsync(device, "hero", "wrong");

        // Without the clearing, the account would have 8 failures in the window by now.
        h.ForwardedFor = "203.0.113.4";
        Assert.Equal((HttpStatusCode.OK, "{}"), await h.LogInAsync(device, "hero", "secret"));
        h.ForwardedFor = "203.0.113.3";
        await h.LogInAsync(device, "hero", "wrong");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await h.LogInAsync(device, "hero", "secret")).Status);
    }

    [Fact]
    public async Task Failures_on_different_names_from_one_address_limit_that_address()
    {
        await using var h = await ServerHarness.StartAsync();
        var device = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(device, "hero", "secret", "{}");

        // Forwarded addresses are ignored unless the server is told it sits behind a proxy.
        for (var i = 0; i < 5; i++)
        {
            h.ForwardedFor = $"203.0.113.{i + 1}";
            Assert.Equal("1", (await h.LogInAsync(device, $"guess{i}", "pw")).Body);
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, (await h.LogInAsync(device, "hero", "secret")).Status);
        h.Clock.Advance(Window);
        Assert.Equal(HttpStatusCode.OK, (await h.LogInAsync(device, "hero", "secret")).Status);
    }

    [Fact]
    public void Attempts_still_being_checked_count_against_the_limit()
    {
        var clock = new ManualClock();
        var limiter = new LoginRateLimiter(3, Window, clock);

        Assert.True(limiter.TryBegin("hero", "10.0.0.1"));
        Assert.True(limiter.TryBegin("hero", "10.0.0.2"));
        Assert.True(limiter.TryBegin("hero", "10.0.0.3"));
        Assert.False(limiter.TryBegin("hero", "10.0.0.4"));

        limiter.Succeed("hero", "10.0.0.1");
        Assert.True(limiter.TryBegin("hero", "10.0.0.4"));
        limiter.Fail("hero", "10.0.0.2");
        limiter.Fail("hero", "10.0.0.3");
        limiter.Fail("hero", "10.0.0.4");
        Assert.False(limiter.TryBegin("hero", "10.0.0.5"));
        Assert.True(limiter.TryBegin("villain", "10.0.0.5"));
    }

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

    [Theory]
    [MemberData(nameof(OversizedRequests))]
    public async Task Oversized_requests_are_refused_and_change_nothing(string path, int snapshotBytes, HttpStatusCode expected)
    {
        await using var h = await ServerHarness.StartAsync();
        var device = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(device, "hero", "secret", "{\"old\":true}");
        var big = new string('x', snapshotBytes);

        HttpStatusCode status;
        try
        {
            status = path == ServerHarness.Create
                ? (await h.CreateAccountAsync(device, "newcomer", "secret", big)).Status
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
        var changed = path == ServerHarness.Create
            ? await storage.FindAsync("newcomer") is not null
            : (await storage.FindAsync("hero"))!.Snapshot != "{\"old\":true}";
        Assert.Equal(expected == HttpStatusCode.OK, changed);
    }

    [Fact]
    public async Task A_form_with_too_many_fields_is_refused()
    {
        await using var h = await ServerHarness.StartAsync();
        var fields = new List<(string, string)> { ("username", "x"), ("usersave", "{}"), ("userphone", "hero"), ("password", "pw") };
        fields.AddRange(Enumerable.Range(0, 20).Select(i => ($"pad{i}", "x")));

        var (status, _) = await h.PostAsync(ServerHarness.Create, ServerHarness.NewDeviceKey(), fields.ToArray());

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        using var storage = h.OpenStorage();
        Assert.Null(await storage.FindAsync("hero"));
    }
}
