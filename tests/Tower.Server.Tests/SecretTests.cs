using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Tower.Server.Tests;

public sealed class SecretTests
{
    [Fact]
    public void Hashes_are_salted_and_verify_only_the_right_password()
    {
        var hasher = new PasswordHasher(ServerHarness.TestIterations);
        var first = hasher.Hash("same password");
        var second = hasher.Hash("same password");

        Assert.Equal((32, 16, ServerHarness.TestIterations), (first.Hash.Length, first.Salt.Length, first.Iterations));
        Assert.NotEqual(first.Salt, second.Salt);
        Assert.NotEqual(first.Hash, second.Hash);
        Assert.True(hasher.Verify("same password", first));
        Assert.True(hasher.Verify("same password", second));
    }

    [Theory]
    [InlineData("wrong password")]
    [InlineData("first byte")]
    [InlineData("last byte")]
    [InlineData("truncated")]
    [InlineData("other salt")]
    [InlineData("other rounds")]
    [InlineData("empty hash")]
    public void Any_change_to_the_password_or_the_stored_hash_fails_verification(string change)
    {
        var hasher = new PasswordHasher(ServerHarness.TestIterations);
        var stored = hasher.Hash("secret");
        var password = "secret";
        var hash = (byte[])stored.Hash.Clone();
        var salt = (byte[])stored.Salt.Clone();
        var rounds = stored.Iterations;
        switch (change)
        {
            case "wrong password": password = "secreT"; break;
            case "first byte": hash[0] ^= 1; break;
            case "last byte": hash[^1] ^= 0x80; break;
            case "truncated": hash = hash[..16]; break;
            case "other salt": salt[5] ^= 1; break;
            case "other rounds": rounds++; break;
            case "empty hash": hash = []; break;
        }
        Assert.False(hasher.Verify(password, new PasswordHash(hash, salt, rounds)));
    }

    [Fact]
    public async Task The_database_keeps_neither_passwords_nor_device_keys_and_the_log_keeps_no_secrets()
    {
        await using var h = await ServerHarness.StartAsync();
        var keyA = ServerHarness.NewDeviceKey();
        var keyB = ServerHarness.NewDeviceKey();
        var snapshot = ServerHarness.Snap(3, "treasure-map");
        await h.CreateAccountAsync(keyA, "alice-account", "hunter2-password", snapshot);
        await h.CreateAccountAsync(keyB, "bruno-account", "hunter2-password", snapshot);
        await h.LogInAsync(keyB, "alice-account", "hunter2-password");
        await h.LogInAsync(keyB, "alice-account", "wrong-password");
        await h.SaveAsync(keyA, "alice-account", snapshot);

        using (var db = new SqliteConnection($"Data Source={h.DatabasePath};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var accounts = db.CreateCommand();
            accounts.CommandText = "SELECT salt, password_hash, iterations FROM accounts ORDER BY name;";
            using var reader = accounts.ExecuteReader();
            var rows = new List<(byte[] Salt, byte[] Hash, long Rounds)>();
            while (reader.Read()) rows.Add(((byte[])reader[0], (byte[])reader[1], reader.GetInt64(2)));
            Assert.Equal(2, rows.Count);
            Assert.NotEqual(rows[0].Salt, rows[1].Salt);
            Assert.NotEqual(rows[0].Hash, rows[1].Hash);
            Assert.All(rows, r => Assert.Equal(ServerHarness.TestIterations, r.Rounds));

            using var devices = db.CreateCommand();
            devices.CommandText = "SELECT key_hash FROM devices WHERE account = 'alice-account' ORDER BY key_hash;";
            using var keys = devices.ExecuteReader();
            var hashes = new List<string>();
            while (keys.Read()) hashes.Add(keys.GetString(0));
            Assert.Equal(new[] { DeviceKeys.Hash(keyA), DeviceKeys.Hash(keyB) }.Order(), hashes);
        }

        // Nothing secret in the file or its write-ahead log, in any form the server might have written it.
        var files = Directory.GetFiles(h.Folder).Select(File.ReadAllBytes).ToArray();
        foreach (var secret in new[] { "hunter2-password", keyA, keyB })
            Assert.DoesNotContain(files, bytes => bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) >= 0);

        Assert.NotEmpty(h.LogLines);
        foreach (var secret in new[] { "hunter2", "wrong-password", keyA, keyB, "treasure", "alice", "bruno" })
            Assert.DoesNotContain(h.LogLines, line => line.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_hash_made_with_fewer_rounds_is_redone_at_the_next_right_log_in()
    {
        await using var h = await ServerHarness.StartAsync();
        var device = ServerHarness.NewDeviceKey();
        await h.CreateAccountAsync(device, "hero", "secret", ServerHarness.Snap());
        await h.RestartAsync(o => o.PasswordIterations = 2 * ServerHarness.TestIterations);

        Assert.Equal("1", (await h.LogInAsync(device, "hero", "wrong")).Body);
        using (var storage = h.OpenStorage())
            Assert.Equal(ServerHarness.TestIterations, (await storage.FindAsync("hero"))!.Password.Iterations);

        Assert.Equal((HttpStatusCode.OK, ServerHarness.Snap()), await h.LogInAsync(device, "hero", "secret"));
        using (var storage = h.OpenStorage())
            Assert.Equal(2 * ServerHarness.TestIterations, (await storage.FindAsync("hero"))!.Password.Iterations);
        Assert.Equal(ServerHarness.Snap(), (await h.LogInAsync(device, "hero", "secret")).Body);
        Assert.Equal("1", (await h.LogInAsync(device, "hero", "wrong")).Body);
    }

    [Fact]
    public async Task The_database_and_its_journal_are_readable_by_the_server_s_user_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        await using var h = await ServerHarness.StartAsync();
        await h.CreateAccountAsync(ServerHarness.NewDeviceKey(), "hero", "secret", ServerHarness.Snap());

        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        foreach (var name in new[] { "accounts.db", "accounts.db-wal", "accounts.db-shm" })
        {
            var path = Path.Combine(h.Folder, name);
            Assert.True(File.Exists(path), name);
            Assert.Equal(file, File.GetUnixFileMode(path));
        }
        Assert.Equal(file | UnixFileMode.UserExecute, File.GetUnixFileMode(h.Folder));
    }

    [Fact]
    public void A_database_left_readable_by_others_is_tightened_when_opened()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(Path.GetTempPath(), "tower-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "accounts.db");
        new SqliteAccountStorage(path).Dispose();
        const UnixFileMode loose = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(path, loose);

        new SqliteAccountStorage(path).Dispose();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("AZaz09-_AZaz09-_AZaz09-_AZaz09-_AZaz09-_AZaz09-w==", true)]
    [InlineData("0123456789abcdef 0123456789abcdef", false)]
    [InlineData("0123456789abcdef0123456789abcdef/+", false)]
    [InlineData("０123456789abcdef0123456789abcdef", false)]
    public void Device_keys_must_be_long_base64url_or_hex(string key, bool expected) =>
        Assert.Equal(expected, DeviceKeys.IsWellFormed(key));

    [Fact]
    public void A_device_key_matches_only_its_own_hash_among_several()
    {
        var mine = ServerHarness.NewDeviceKey();
        var others = Enumerable.Range(0, 3).Select(_ => DeviceKeys.Hash(ServerHarness.NewDeviceKey())).ToList();

        Assert.False(DeviceKeys.MatchesAny(mine, others));
        Assert.False(DeviceKeys.MatchesAny(mine, [mine]));
        Assert.True(DeviceKeys.MatchesAny(mine, [.. others, DeviceKeys.Hash(mine)]));
        Assert.True(DeviceKeys.MatchesAny(mine, [DeviceKeys.Hash(mine).ToUpperInvariant()]));
    }
}
