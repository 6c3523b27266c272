using Tower.Game.Account;
using System.Net;

namespace Tower.Server.Tests;

public sealed class ProtocolTests
{
    // A cloud snapshot holding characters that break a careless form decoder or a non-UTF-8 reply.
    private const string Snapshot = "{\"masonry\":100,\"plot\":0,\"public_skill_num\":0,\"publicSkill\":\"{}\",\"Achievement\":\"{}\",\"max_level_id\":1,\"PayEquip\":\"{}\",\"zbEquip\":\"{}\",\"signIn\":\"勇者 + 1 a&b=c%20\\n\",\"mercenary\":\"{}\",\"inherit\":\"{}\"}";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_name_is_created_once_and_then_reported_taken(string database)
    {
        await using var h = await ServerHarness.StartAsync(database);
        Assert.Equal((HttpStatusCode.OK, "1"), await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "塔主", "secret", Snapshot));
        Assert.Equal((HttpStatusCode.OK, "2"), await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "塔主", "other-pw", ServerHarness.Snap()));

        // The second attempt changed nothing: the first password still opens the first snapshot.
        Assert.Equal((HttpStatusCode.OK, Snapshot), await h.LogInAsync(ServerHarness.NewDeviceKey(), "塔主", "secret"));
    }

    public static IEnumerable<object[]> CreationFields =>
    [
        ["", "secret", true, HttpStatusCode.BadRequest],
        ["   ", "secret", true, HttpStatusCode.BadRequest],
        ["bob", "", true, HttpStatusCode.BadRequest],
        ["bob", "secret", false, HttpStatusCode.BadRequest],
        ["n32", "secret", true, HttpStatusCode.OK],
        ["n33", "secret", true, HttpStatusCode.BadRequest],
        ["bob", "p5", true, HttpStatusCode.BadRequest],
        ["bob", "p6", true, HttpStatusCode.OK],
        ["bob", "密码一二三四", true, HttpStatusCode.OK],
        ["bob", "密码一二三", true, HttpStatusCode.BadRequest],
        ["bob", "p64", true, HttpStatusCode.OK],
        ["bob", "p65", true, HttpStatusCode.BadRequest],
    ];

    [Theory, OnSqlite(nameof(CreationFields)), OnPostgres(nameof(CreationFields))]
    public async Task Account_creation_checks_its_fields_and_the_device_key(string database, string name, string password, bool withKey, HttpStatusCode expected)
    {
        name = Expand(name, 'n');
        password = Expand(password, 'p');
        await using var h = await ServerHarness.StartAsync(database);
        var (status, _) = await h.CreateAccountAsync(withKey ? ServerHarness.NewDeviceKey() : null!, name, password, Snapshot);
        Assert.Equal(expected, status);
        using var storage = h.OpenStorage();
        Assert.Equal(expected == HttpStatusCode.OK, await storage.FindAsync(name) is not null);
    }

    public static IEnumerable<object[]> LogIns =>
    [
        ["hero", "secret", Snapshot],
        ["hero", "Secret", "1"],
        ["hero", "secret ", "1"],
        ["Hero", "secret", Snapshot],
        ["herb", "secret", "1"],
        ["nobody", "secret", "1"],
    ];

    [Theory, OnSqlite(nameof(LogIns)), OnPostgres(nameof(LogIns))]
    public async Task Log_in_gives_the_snapshot_only_for_the_right_name_and_password(string database, string name, string password, string expected)
    {
        await using var h = await ServerHarness.StartAsync(database);
        await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "hero", "secret", Snapshot);
        Assert.Equal((HttpStatusCode.OK, expected), await h.LogInAsync(ServerHarness.NewDeviceKey(), name, password));
    }

    public static IEnumerable<object[]> SaveDevices =>
    [
        ["linked", "hero", HttpStatusCode.OK],
        ["other", "hero", HttpStatusCode.Forbidden],
        ["none", "hero", HttpStatusCode.Forbidden],
        ["short", "hero", HttpStatusCode.Forbidden],
        ["linked", "someone", HttpStatusCode.Forbidden],
        ["linked", "nobody", HttpStatusCode.Forbidden],
    ];

    [Theory, OnSqlite(nameof(SaveDevices)), OnPostgres(nameof(SaveDevices))]
    public async Task Save_replaces_the_snapshot_only_from_a_device_linked_to_that_account(string database, string keyKind, string account, HttpStatusCode expected)
    {
        await using var h = await ServerHarness.StartAsync(database);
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

        var (status, body) = await h.SaveAsync(key, account, ServerHarness.Snap(999));

        Assert.Equal(expected, status);
        if (expected == HttpStatusCode.OK) Assert.Equal("1", body);
        var wanted = expected == HttpStatusCode.OK ? ServerHarness.Snap(999) : Snapshot;
        Assert.Equal(wanted, (await h.LogInAsync(linked, "hero", "secret")).Body);
        Assert.Equal(Snapshot, (await h.LogInAsync(linked, "someone", "secret")).Body);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_second_device_is_linked_by_a_right_log_in_only_and_both_devices_stay_linked(string database)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var phone = ServerHarness.NewDeviceKey();
        var laptop = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(phone, "hero", "secret", Snapshot);

        string laptopSave = ServerHarness.Snap(1, "laptop"), phoneSave = ServerHarness.Snap(2, "phone");
        Assert.Equal(HttpStatusCode.Forbidden, (await h.SaveAsync(laptop, "hero", laptopSave)).Status);
        Assert.Equal("1", (await h.LogInAsync(laptop, "hero", "wrong")).Body);
        Assert.Equal(HttpStatusCode.Forbidden, (await h.SaveAsync(laptop, "hero", laptopSave)).Status);

        Assert.Equal(Snapshot, (await h.LogInAsync(laptop, "hero", "secret")).Body);
        Assert.Equal((HttpStatusCode.OK, "1"), await h.SaveAsync(laptop, "hero", laptopSave));
        Assert.Equal((HttpStatusCode.OK, "1"), await h.SaveAsync(phone, "hero", phoneSave));
        Assert.Equal(phoneSave, (await h.LogInAsync(laptop, "hero", "secret")).Body);
    }

    /// <summary>A save names the copy it was made on top of: one made on an older copy than the account's
    /// (a computer opened again after another sent newer progress) is refused and the newer copy stays;
    /// the copy sent last without seeing the answer counts as known; a save naming none is taken.</summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_save_made_on_an_older_copy_than_the_accounts_is_refused(string database)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var first = ServerHarness.NewDeviceKey();
        var second = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(first, "hero", "secret", Snapshot);
        var made = CloudSnapshot.Revision(Snapshot);
        Task<(HttpStatusCode Status, string Body)> Save(string key, string snapshot, string known) =>
            h.PostAsync(ServerHarness.Save, key, ("username", "hero"), ("usersave", snapshot), ("userphone", "hero"), ("base", known));

        // the second computer logs in and sends its progress on top of the copy it was given
        var given = (await h.LogInAsync(second, "hero", "secret")).Body;
        Assert.Equal((HttpStatusCode.OK, "1"), await Save(second, ServerHarness.Snap(700), CloudSnapshot.Revision(given)));
        // the first, still knowing only the copy it made, is refused: the newer progress stays
        Assert.Equal(HttpStatusCode.Conflict, (await Save(first, ServerHarness.Snap(5), made)).Status);
        Assert.Equal(ServerHarness.Snap(700), (await h.CopyAsync(first, "hero")).Body);
        // the second's next save names the copy it sent (its answer lost) beside the one it had
        var sent = CloudSnapshot.Revision(ServerHarness.Snap(700));
        Assert.Equal((HttpStatusCode.OK, "1"), await Save(second, ServerHarness.Snap(800), $"{CloudSnapshot.Revision(given)} {sent}"));
        Assert.Equal(HttpStatusCode.Conflict, (await Save(second, ServerHarness.Snap(900), $"{made} {sent}")).Status);
        // a game from before revisions names none and is taken at its word
        Assert.Equal((HttpStatusCode.OK, "1"), await h.SaveAsync(first, "hero", ServerHarness.Snap(6)));
        Assert.Equal(ServerHarness.Snap(6), (await h.CopyAsync(second, "hero")).Body);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_cloud_copy_is_given_to_a_device_linked_to_the_account_only(string database)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var phone = ServerHarness.NewDeviceKey();
        var laptop = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(phone, "hero", "secret", ServerHarness.Snap(4321));

        Assert.Equal((HttpStatusCode.OK, ServerHarness.Snap(4321)), await h.CopyAsync(phone, "hero"));
        Assert.Equal(HttpStatusCode.Forbidden, (await h.CopyAsync(laptop, "hero")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await h.CopyAsync(null, "hero")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await h.CopyAsync(phone, "nobody")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await h.PostAsync(ServerHarness.Copy, phone, ("username", "hero"))).Status);

        // a log-in links the laptop, which is then given the copy too, as the latest save left it
        Assert.Equal(ServerHarness.Snap(4321), (await h.LogInAsync(laptop, "hero", "secret")).Body);
        Assert.Equal((HttpStatusCode.OK, "1"), await h.SaveAsync(phone, "hero", ServerHarness.Snap(5000)));
        Assert.Equal((HttpStatusCode.OK, ServerHarness.Snap(5000)), await h.CopyAsync(laptop, "hero"));
        Assert.DoesNotContain(h.LogLines, l => l.Contains("hero"));
    }

    /// <summary>A snapshot holding a value the game can never hold is refused, and the good copy stays.</summary>
    [Theory]
    [InlineData("masonry", -1)]
    [InlineData("plot", 10)]
    [InlineData("public_skill_num", -3)]
    [InlineData("max_level_id", 0)]
    [InlineData("PayEquip", "{\"0\":\"\"}")]
    [InlineData("mercenary", "{\"1001\":{\"lv\":\"max\",\"exp\":0,\"event\":1}}")]
    [InlineData("Achievement", "{\"money\":{\"num\":-5}}")]
    public async Task A_snapshot_with_a_value_the_game_never_holds_is_refused_and_the_copy_kept(string member, object value)
    {
        await using var h = await ServerHarness.StartAsync();
        var phone = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(phone, "hero", "secret", ServerHarness.Snap(4321));
        var spoiled = Tower.Engine.Data.Json.ParseObject(ServerHarness.Snap(0))!;
        spoiled[member] = value is int n ? n : (string)value;
        var text = Tower.Engine.Data.Json.Text(spoiled);

        Assert.Equal(HttpStatusCode.BadRequest, (await h.SaveAsync(phone, "hero", text)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await h.CreateAccountAsync(phone, "other", "secret", text)).Status);
        Assert.Equal(ServerHarness.Snap(4321), (await h.CopyAsync(phone, "hero")).Body);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Accounts_and_linked_devices_survive_a_restart_on_the_same_database(string database)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var device = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(device, "hero", "secret", Snapshot);
        var first = h.Server;

        await h.RestartAsync();

        // a new server on the same database (its free port may happen to be the old one again)
        Assert.NotSame(first, h.Server);
        Assert.Equal((HttpStatusCode.OK, "1"), await h.SaveAsync(device, "hero", ServerHarness.Snap(7)));
        await h.RestartAsync();
        Assert.Equal(ServerHarness.Snap(7), (await h.LogInAsync(device, "hero", "secret")).Body);
        Assert.Equal("2", (await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "hero", "x-secret", ServerHarness.Snap())).Body);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Parallel_creations_of_one_name_make_exactly_one_account(string database)
    {
        await using var h = await ServerHarness.StartAsync(database, o => o.TrustForwardedHeaders = true);
        // from many addresses, as many players would (creation is limited per address)
        var sameName = Enumerable.Range(0, 12).Select(i => h.PostAsync(ServerHarness.Create, ServerHarness.NewDeviceKey(),
            [("username", "local0001"), ("usersave", ServerHarness.Snap(i)), ("userphone", "race"), ("password", $"secret{i}")], $"203.0.113.{i + 1}"));
        var distinct = Enumerable.Range(0, 12).Select(i => h.PostAsync(ServerHarness.Create, ServerHarness.NewDeviceKey(),
            [("username", "local0001"), ("usersave", ServerHarness.Snap()), ("userphone", $"player{i}"), ("password", "secret")], $"203.0.113.{i + 101}"));

        var replies = await Task.WhenAll(sameName.Concat(distinct));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(1, replies.Take(12).Count(r => r.Body == "1"));
        Assert.All(replies.Skip(12), r => Assert.Equal("1", r.Body));
        var winner = Array.FindIndex(replies, r => r.Body == "1");
        Assert.Equal(ServerHarness.Snap(winner), (await h.LogInAsync(ServerHarness.NewDeviceKey(), "race", $"secret{winner}")).Body);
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

    public static TheoryData<string, string> BadSnapshots => new()
    {
        { "not JSON", "garbage" },
        { "an empty object", "{}" },
        { "a member of the wrong type", ServerHarness.Snap().Replace("\"masonry\":0", "\"masonry\":\"lots\"") },
        { "a stored object cut short", ServerHarness.Snap().Replace("\"PayEquip\":\"{}\"", "\"PayEquip\":\"{\\\"1\\\":\\\"{\\\\\\\"id\"") },
        { "a stored object that is not one", ServerHarness.Snap().Replace("\"publicSkill\":\"{}\"", "\"publicSkill\":\"{broken\"") },
        { "a member missing", ServerHarness.Snap().Replace("\"plot\":0,", "") },
        { "achievements that are not records", ServerHarness.Snap().Replace("\"Achievement\":\"{}\"", "\"Achievement\":\"{\\\"level_num\\\":5}\"") },
        { "a public-skill level that is not a number", ServerHarness.Snap().Replace("\"publicSkill\":\"{}\"", "\"publicSkill\":\"{\\\"24\\\":\\\"lots\\\"}\"") },
    };

    [Theory, OnSqlite(nameof(BadSnapshots)), OnPostgres(nameof(BadSnapshots))]
    public async Task A_snapshot_the_game_could_not_log_in_with_is_refused_and_the_cloud_copy_kept(string database, string what, string snapshot)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var device = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(device, "hero", "secret", Snapshot);

        Assert.True(HttpStatusCode.BadRequest == (await h.SaveAsync(device, "hero", snapshot)).Status, what);
        Assert.True(HttpStatusCode.BadRequest == (await h.CreateAccountAsync(device, "newcomer", "secret", snapshot)).Status, what);

        Assert.Equal(Snapshot, (await h.LogInAsync(device, "hero", "secret")).Body);
        using var storage = h.OpenStorage();
        Assert.Null(await storage.FindAsync("newcomer"));
    }

    [Theory]
    [InlineData("userphone=hero%00x&password=secret&usersave=", "a NUL in a value")]
    [InlineData("userph%00one=hero&password=secret&usersave=", "a NUL in a name")]
    [InlineData("userphone=hero%zz&password=secret&usersave=", "a % without hex digits")]
    [InlineData("userphone=hero%4&password=secret&usersave=", "a % cut short")]
    [InlineData("userphone=hero&password=secret&usersave=%", "a % at the end")]
    [InlineData("userphone=%C3%28&password=secret&usersave=", "bytes that are not UTF-8")]
    [InlineData("userphone=%ED%A0%80&password=secret&usersave=", "an encoded surrogate")]
    public async Task A_malformed_form_is_refused(string body, string what)
    {
        await using var h = await ServerHarness.StartAsync();
        foreach (var path in new[] { ServerHarness.Create, ServerHarness.Load, ServerHarness.Save, ServerHarness.Copy })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new StringContent(body + Uri.EscapeDataString(ServerHarness.Snap()), System.Text.Encoding.ASCII, "application/x-www-form-urlencoded"),
            };
            request.Headers.Add(DeviceKeys.HeaderName, ServerHarness.NewDeviceKey());
            using var response = await h.Http.SendAsync(request);
            Assert.True(HttpStatusCode.BadRequest == response.StatusCode, $"{what} to {path}: {response.StatusCode}");
        }
        using var storage = h.OpenStorage();
        Assert.Null(await storage.FindAsync("hero"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_well_formed_form_with_plus_signs_and_raw_utf8_is_read_as_sent(string database)
    {
        await using var h = await ServerHarness.StartAsync(database);
        var key = ServerHarness.NewDeviceKey();
        using var request = new HttpRequestMessage(HttpMethod.Post, ServerHarness.Create)
        {
            Content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(
                "username=local0001&usersave=" + Uri.EscapeDataString(Snapshot) + "&userphone=塔+主&password=a+b%2Bc+d")),
        };
        request.Content.Headers.ContentType = new("application/x-www-form-urlencoded");
        request.Headers.Add(DeviceKeys.HeaderName, key);
        using var response = await h.Http.SendAsync(request);
        Assert.Equal("1", await response.Content.ReadAsStringAsync());
        Assert.Equal(Snapshot, (await h.LogInAsync(key, "塔 主", "a b+c d")).Body);
    }

    /// <summary>"n33" stands for 33 letters n, so the table stays readable.</summary>
    private static string Expand(string text, char letter) =>
        text.Length > 1 && text[0] == letter && int.TryParse(text[1..], out var n) ? new string(letter, n) : text;
}
