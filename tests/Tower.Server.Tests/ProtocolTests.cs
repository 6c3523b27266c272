using System.Net;

namespace Tower.Server.Tests;

public sealed class ProtocolTests
{
    // Characters that break a careless form decoder or a non-UTF-8 reply.
    private const string Snapshot = "{\"name\":\"勇者 + 1\",\"gold\":100,\"note\":\"a&b=c%20\\n\"}";

    [Fact]
    public async Task A_new_name_is_created_once_and_then_reported_taken()
    {
        await using var h = await ServerHarness.StartAsync();
        Assert.Equal((HttpStatusCode.OK, "1"), await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "塔主", "secret", Snapshot));
        Assert.Equal((HttpStatusCode.OK, "2"), await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "塔主", "other", "{}"));

        // The second attempt changed nothing: the first password still opens the first snapshot.
        Assert.Equal((HttpStatusCode.OK, Snapshot), await h.LogInAsync(ServerHarness.NewDeviceKey(), "塔主", "secret"));
    }

    [Theory]
    [InlineData("", "pw", true, HttpStatusCode.BadRequest)]
    [InlineData("   ", "pw", true, HttpStatusCode.BadRequest)]
    [InlineData("bob", "", true, HttpStatusCode.BadRequest)]
    [InlineData("bob", "pw", false, HttpStatusCode.BadRequest)]
    [InlineData("n32", "pw", true, HttpStatusCode.OK)]
    [InlineData("n33", "pw", true, HttpStatusCode.BadRequest)]
    [InlineData("bob", "p64", true, HttpStatusCode.OK)]
    [InlineData("bob", "p65", true, HttpStatusCode.BadRequest)]
    public async Task Account_creation_checks_its_fields_and_the_device_key(string name, string password, bool withKey, HttpStatusCode expected)
    {
        name = Expand(name, 'n');
        password = Expand(password, 'p');
        await using var h = await ServerHarness.StartAsync();
        var (status, _) = await h.CreateAccountAsync(withKey ? ServerHarness.NewDeviceKey() : null!, name, password, Snapshot);
        Assert.Equal(expected, status);
        using var storage = h.OpenStorage();
        Assert.Equal(expected == HttpStatusCode.OK, await storage.FindAsync(name) is not null);
    }

    [Theory]
    [InlineData("hero", "secret", Snapshot)]
    [InlineData("hero", "Secret", "1")]
    [InlineData("hero", "secret ", "1")]
    [InlineData("Hero", "secret", "1")]
    [InlineData("nobody", "secret", "1")]
    public async Task Log_in_gives_the_snapshot_only_for_the_right_name_and_password(string name, string password, string expected)
    {
        await using var h = await ServerHarness.StartAsync();
        await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "hero", "secret", Snapshot);
        Assert.Equal((HttpStatusCode.OK, expected), await h.LogInAsync(ServerHarness.NewDeviceKey(), name, password));
    }

    [Theory]
    [InlineData("linked", "hero", HttpStatusCode.OK)]
    [InlineData("other", "hero", HttpStatusCode.Forbidden)]
    [InlineData("none", "hero", HttpStatusCode.Forbidden)]
    [InlineData("short", "hero", HttpStatusCode.Forbidden)]
    [InlineData("linked", "someone", HttpStatusCode.Forbidden)]
    [InlineData("linked", "nobody", HttpStatusCode.Forbidden)]
    public async Task Save_replaces_the_snapshot_only_from_a_device_linked_to_that_account(string keyKind, string account, HttpStatusCode expected)
    {
        await using var h = await ServerHarness.StartAsync();
        var linked = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(linked, "hero", "secret", Snapshot);
        await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "someone", "secret", Snapshot);
        var key = keyKind switch
        {
            "linked" => linked,
            "other" => ServerHarness.NewDeviceKey(),
            "short" => linked[..31],
            _ => null,
        };

        var (status, body) = await h.SaveAsync(key, account, "{\"gold\":999}");

        Assert.Equal(expected, status);
        if (expected == HttpStatusCode.OK) Assert.Equal("1", body);
        var wanted = expected == HttpStatusCode.OK ? "{\"gold\":999}" : Snapshot;
        Assert.Equal(wanted, (await h.LogInAsync(linked, "hero", "secret")).Body);
        Assert.Equal(Snapshot, (await h.LogInAsync(linked, "someone", "secret")).Body);
    }

    [Fact]
    public async Task A_second_device_is_linked_by_a_right_log_in_only_and_both_devices_stay_linked()
    {
        await using var h = await ServerHarness.StartAsync();
        var phone = ServerHarness.NewDeviceKey();
        var laptop = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(phone, "hero", "secret", Snapshot);

        Assert.Equal(HttpStatusCode.Forbidden, (await h.SaveAsync(laptop, "hero", "{\"from\":\"laptop\"}")).Status);
        Assert.Equal("1", (await h.LogInAsync(laptop, "hero", "wrong")).Body);
        Assert.Equal(HttpStatusCode.Forbidden, (await h.SaveAsync(laptop, "hero", "{\"from\":\"laptop\"}")).Status);

        Assert.Equal(Snapshot, (await h.LogInAsync(laptop, "hero", "secret")).Body);
        Assert.Equal((HttpStatusCode.OK, "1"), await h.SaveAsync(laptop, "hero", "{\"from\":\"laptop\"}"));
        Assert.Equal((HttpStatusCode.OK, "1"), await h.SaveAsync(phone, "hero", "{\"from\":\"phone\"}"));
        Assert.Equal("{\"from\":\"phone\"}", (await h.LogInAsync(laptop, "hero", "secret")).Body);
    }

    [Fact]
    public async Task Accounts_and_linked_devices_survive_a_restart_on_the_same_file()
    {
        await using var h = await ServerHarness.StartAsync();
        var device = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(device, "hero", "secret", Snapshot);
        var firstAddress = h.Server.Address;

        await h.RestartAsync();

        Assert.NotEqual(firstAddress, h.Server.Address);
        Assert.Equal((HttpStatusCode.OK, "1"), await h.SaveAsync(device, "hero", "{\"floor\":7}"));
        await h.RestartAsync();
        Assert.Equal("{\"floor\":7}", (await h.LogInAsync(device, "hero", "secret")).Body);
        Assert.Equal("2", (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "hero", "x", "{}")).Body);
    }

    [Fact]
    public async Task Parallel_creations_of_one_name_make_exactly_one_account()
    {
        await using var h = await ServerHarness.StartAsync();
        var sameName = Enumerable.Range(0, 12).Select(i => h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "race", $"pw{i}", $"{{\"i\":{i}}}"));
        var distinct = Enumerable.Range(0, 12).Select(i => h.CreateAccountAsync(ServerHarness.NewDeviceKey(), $"player{i}", "pw", "{}"));

        var replies = await Task.WhenAll(sameName.Concat(distinct));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(1, replies.Take(12).Count(r => r.Body == "1"));
        Assert.All(replies.Skip(12), r => Assert.Equal("1", r.Body));
        var winner = Array.FindIndex(replies, r => r.Body == "1");
        Assert.Equal($"{{\"i\":{winner}}}", (await h.LogInAsync(ServerHarness.NewDeviceKey(), "race", $"pw{winner}")).Body);
    }

    [Theory]
    [InlineData("GET", ServerHarness.Load, HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "api/Approve/delete", HttpStatusCode.NotFound)]
    [InlineData("POST", "", HttpStatusCode.NotFound)]
    public async Task Other_methods_and_paths_are_refused(string method, string path, HttpStatusCode expected)
    {
        await using var h = await ServerHarness.StartAsync();
        using var response = await h.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task A_body_that_is_not_a_url_encoded_form_is_refused()
    {
        await using var h = await ServerHarness.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, ServerHarness.Create)
        {
            Content = new StringContent("{\"userphone\":\"bob\",\"password\":\"pw\",\"usersave\":\"{}\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(DeviceKeys.HeaderName, ServerHarness.NewDeviceKey());
        using var response = await h.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }

    /// <summary>"n33" stands for 33 letters n, so the table stays readable.</summary>
    private static string Expand(string text, char letter) =>
        text.Length > 1 && text[0] == letter && int.TryParse(text[1..], out var n) ? new string(letter, n) : text;
}
