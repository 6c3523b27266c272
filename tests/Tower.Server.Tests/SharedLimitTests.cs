using System.Net;

namespace Tower.Server.Tests;

/// <summary>Two server instances on one PostgreSQL database, as behind a proxy: one set of accounts, one limit.</summary>
public sealed class SharedLimitTests
{
    private const string Password = "secret-1";

    private static async Task<(ServerHarness First, ServerHarness Second)> TwoAsync()
    {
        var first = await ServerHarness.StartAsync(TestDatabases.Postgres, o => o.TrustForwardedHeaders = true);
        var second = await first.StartBesideAsync();
        first.ForwardedFor = second.ForwardedFor = "203.0.113.7";
        return (first, second);
    }

    [PostgresFact]
    public async Task The_sixth_wrong_guess_is_refused_by_the_other_instance_and_a_right_log_in_there_clears_the_count()
    {
        var (a, b) = await TwoAsync();
        await using (a)
        await using (b)
        {
            await a.CreateAccountAsync(ServerHarness.NewDeviceKey(), "hero", Password, ServerHarness.Snap(7));
            var guesser = ServerHarness.NewDeviceKey();
            for (var i = 0; i < 5; i++) Assert.Equal((HttpStatusCode.OK, "1"), await a.LogInAsync(guesser, "hero", $"guess{i}"));

            Assert.Equal(HttpStatusCode.TooManyRequests, (await b.LogInAsync(guesser, "hero", "guess5")).Status);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await a.LogInAsync(ServerHarness.NewDeviceKey(), "hero", Password)).Status);

            a.Clock.Advance(TimeSpan.FromSeconds(1));
            var owner = ServerHarness.NewDeviceKey();
            Assert.Equal((HttpStatusCode.OK, ServerHarness.Snap(7)), await b.LogInAsync(owner, "hero", Password));
            // the right password on the second cleared the name's count for the first as well
            for (var i = 0; i < 5; i++) Assert.Equal((HttpStatusCode.OK, "1"), await a.LogInAsync(guesser, "hero", $"again{i}"));
            Assert.Equal(HttpStatusCode.TooManyRequests, (await b.LogInAsync(guesser, "hero", "again5")).Status);
            // the device linked through the second is the owner's on the first too
            Assert.Equal((HttpStatusCode.OK, ServerHarness.Snap(7)), await a.LogInAsync(owner, "hero", Password));
        }
    }

    [PostgresFact]
    public async Task Creations_from_one_address_are_counted_across_instances()
    {
        var (a, b) = await TwoAsync();
        await using (a)
        await using (b)
        {
            for (var i = 0; i < 10; i++)
            {
                var server = i % 2 == 0 ? a : b;
                Assert.Equal("1", (await server.CreateAccountAsync(ServerHarness.NewDeviceKey(), $"player{i}", Password, ServerHarness.Snap())).Body);
            }
            Assert.Equal(HttpStatusCode.TooManyRequests, (await a.CreateAccountAsync(ServerHarness.NewDeviceKey(), "player10", Password, ServerHarness.Snap())).Status);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await b.CreateAccountAsync(ServerHarness.NewDeviceKey(), "player11", Password, ServerHarness.Snap())).Status);

            a.Clock.Advance(TimeSpan.FromMinutes(10));
            Assert.Equal("1", (await b.CreateAccountAsync(ServerHarness.NewDeviceKey(), "player12", Password, ServerHarness.Snap())).Body);
        }
    }

    [PostgresFact]
    public async Task A_burst_of_guesses_spread_over_both_instances_is_counted_guess_by_guess()
    {
        var (a, b) = await TwoAsync();
        await using (a)
        await using (b)
        {
            var owner = ServerHarness.NewDeviceKey();
            await a.CreateAccountAsync(owner, "hero", Password, ServerHarness.Snap(7));

            var guesses = Enumerable.Range(0, 30).Select(async i =>
            {
                var (status, body) = await (i % 2 == 0 ? a : b).PostAsync(ServerHarness.Load, ServerHarness.NewDeviceKey(),
                    [("username", "hero"), ("password", $"guess{i}")], forwardedFor: $"203.0.113.{i + 1}");
                return status == HttpStatusCode.OK ? body : ((int)status).ToString();
            });
            var replies = await Task.WhenAll(guesses);

            Assert.Equal(5, replies.Count(r => r == "1"));
            Assert.Equal(25, replies.Count(r => r == "429"));
            Assert.Equal((HttpStatusCode.OK, ServerHarness.Snap(7)), await b.LogInAsync(owner, "hero", Password));
        }
    }

    [PostgresFact]
    public async Task A_save_through_one_instance_is_what_the_other_gives_back()
    {
        var (a, b) = await TwoAsync();
        await using (a)
        await using (b)
        {
            var phone = ServerHarness.NewDeviceKey();
            await a.CreateAccountAsync(phone, "hero", Password, ServerHarness.Snap(1));
            Assert.Equal((HttpStatusCode.OK, "1"), await b.SaveAsync(phone, "hero", ServerHarness.Snap(2)));
            Assert.Equal(ServerHarness.Snap(2), (await a.LogInAsync(phone, "hero", Password)).Body);
            Assert.Equal("2", (await b.CreateAccountAsync(ServerHarness.NewDeviceKey(), "hero", Password, ServerHarness.Snap())).Body);
        }
    }
}
