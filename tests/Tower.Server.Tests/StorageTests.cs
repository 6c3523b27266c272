namespace Tower.Server.Tests;

/// <summary>What every storage must do, whichever database holds the accounts: each case runs on both.</summary>
public sealed class StorageTests
{
    private static readonly DateTimeOffset Made = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);
    private static readonly PasswordHash Password = new([.. Enumerable.Range(1, 32).Select(i => (byte)i)], [.. Enumerable.Range(100, 16).Select(i => (byte)i)], 1234);

    private static StoredAccount Account(string name, string snapshot = "{\"a\":1}") => new(name, Password, snapshot, Made, Made);

    /// <summary>A storage on a database of its own, dropped afterwards.</summary>
    private sealed class Fresh : IAsyncDisposable
    {
        private Fresh(string kind, string database, string folder)
        {
            Kind = kind;
            Database = database;
            Folder = folder;
        }

        public string Kind { get; }
        public string Database { get; }
        public string Folder { get; }
        public IAccountStorage Storage { get; private set; } = null!;

        public static async Task<Fresh> OpenAsync(string kind)
        {
            var folder = Path.Combine(Path.GetTempPath(), "tower-server-tests", Guid.NewGuid().ToString("N"));
            var database = kind == TestDatabases.Sqlite ? Path.Combine(folder, "accounts.db") : await TestDatabases.CreateAsync();
            var fresh = new Fresh(kind, database, folder);
            fresh.Storage = await AccountStorage.OpenAsync(database);
            return fresh;
        }

        /// <summary>Closes the storage and opens the database again, as a restarted server would.</summary>
        public async Task ReopenAsync()
        {
            Storage.Dispose();
            Storage = await AccountStorage.OpenAsync(Database);
        }

        public async ValueTask DisposeAsync()
        {
            Storage.Dispose();
            if (Kind == TestDatabases.Postgres) await TestDatabases.DropAsync(Database);
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_account_is_kept_as_made_and_survives_a_reopening(string database)
    {
        await using var db = await Fresh.OpenAsync(database);
        // text that trips careless quoting or encodings, and a snapshot of real size
        var snapshot = "{\"signIn\":\"勇者 '; DROP TABLE accounts; -- \\\"x\\\" \\n 🐉\",\"pad\":\"" + new string('x', 300_000) + "\"}";
        Assert.True(await db.Storage.CreateAsync(Account("塔主 '\"\\%_", snapshot), "hash-1"));

        await db.ReopenAsync();

        var found = await db.Storage.FindAsync("塔主 '\"\\%_");
        Assert.NotNull(found);
        Assert.Equal(("塔主 '\"\\%_", snapshot, Made, Made), (found.Name, found.Snapshot, found.Created, found.Updated));
        Assert.Equal(Password.Hash, found.Password.Hash);
        Assert.Equal(Password.Salt, found.Password.Salt);
        Assert.Equal(Password.Iterations, found.Password.Iterations);
        Assert.Equal(["hash-1"], await db.Storage.GetDeviceKeyHashesAsync("塔主 '\"\\%_"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_taken_name_or_look_alike_changes_nothing_and_stored_names_match_exactly(string database)
    {
        await using var db = await Fresh.OpenAsync(database);
        Assert.True(await db.Storage.CreateAsync(Account("hero", "first"), "hash-1"));

        var other = new PasswordHash(new byte[32], new byte[16], 1);
        Assert.False(await db.Storage.CreateAsync(new StoredAccount("hero", other, "second", Made.AddDays(1), Made.AddDays(1)), "hash-2"));
        // a look-alike of a stored name is taken too
        foreach (var alike in new[] { "Hero", "HERO", "hеro", "her0" })
            Assert.False(await db.Storage.CreateAsync(Account(alike, "look-alike"), "hash-3"));

        var kept = await db.Storage.FindAsync("hero");
        Assert.Equal(("first", 1234), (kept!.Snapshot, kept.Password.Iterations));
        Assert.Equal(["hash-1"], await db.Storage.GetDeviceKeyHashesAsync("hero"));
        // the caller normalises names and resolves look-alikes; the rest take the stored name exactly,
        // case and accents too
        foreach (var near in new[] { "Hero", "hero ", "héro", "he\u0301ro", "her", "hero%", "h_ro" })
        {
            Assert.Null(await db.Storage.FindAsync(near));
            Assert.Empty(await db.Storage.GetDeviceKeyHashesAsync(near));
        }
        Assert.True(await db.Storage.CreateAsync(Account("héro", "accent"), "hash-4"));
        Assert.Equal("first", (await db.Storage.FindAsync("hero"))!.Snapshot);
        Assert.Equal("accent", (await db.Storage.FindAsync("héro"))!.Snapshot);
    }

    /// <summary>Names sent, and the stored name each reaches among "victim", "Ivan", "BOB" and "héro".</summary>
    public static TheoryData<string, string?> Reached => new()
    {
        { "victim", "victim" },
        { "VICTIM", "victim" },
        { "vіctim", "victim" },     // Cyrillic і
        { "v1ctim", null },         // 1 looks like l, not i
        { "Ivan", "Ivan" },
        { "IVAN", "Ivan" },
        { "lvan", "Ivan" },         // small L looks like the capital I
        { "ВОВ", "BOB" },           // Cyrillic capitals
        { "bob", "BOB" },
        { "he\u0301ro", "héro" },   // not normalised: the key of the same name
        { "hero", null },
        { "victims", null },
    };

    [Theory, OnSqlite(nameof(Reached)), OnPostgres(nameof(Reached))]
    public async Task A_name_reaches_the_stored_account_it_is_a_look_alike_of(string database, string name, string? stored)
    {
        await using var db = await Fresh.OpenAsync(database);
        foreach (var made in new[] { "victim", "Ivan", "BOB", "héro" }) Assert.True(await db.Storage.CreateAsync(Account(made), "hash"));
        Assert.Equal(stored, await db.Storage.ResolveAsync(name));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Look_alikes_raced_for_at_once_make_one_account(string database)
    {
        await using var db = await Fresh.OpenAsync(database);
        // the same word in capitals and small letters, Latin and Cyrillic
        string[] alikes = ["racer", "Racer", "RACER", "rACER", "r\u0430cer", "r\u0430c\u0435r", "rac\u0435r", "ra\u0441er", "R\u0410CER", "RA\u0421\u0415R"];
        var created = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() =>
            db.Storage.CreateAsync(Account(alikes[i % alikes.Length], $"creator {i}"), $"key {i}"))));

        Assert.Equal(1, created.Count(c => c));
        var winner = Array.IndexOf(created, true);
        foreach (var alike in alikes) Assert.Equal(alikes[winner % alikes.Length], await db.Storage.ResolveAsync(alike));
        Assert.Equal($"creator {winner}", (await db.Storage.FindAsync(alikes[winner % alikes.Length]))!.Snapshot);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_keys_are_made_again_when_the_tables_change_and_only_then(string database)
    {
        await using var db = await Fresh.OpenAsync(database);
        Assert.True(await db.Storage.CreateAsync(Account("victim"), "hash"));
        db.Storage.Dispose();
        await TestDatabases.ExecuteAsync(db.Kind, db.Database, "DELETE FROM name_keys;");
        await db.ReopenAsync();
        Assert.Null(await db.Storage.ResolveAsync("Victim"));

        db.Storage.Dispose();
        await TestDatabases.ExecuteAsync(db.Kind, db.Database, "UPDATE name_tables SET version = 'older tables';");
        await db.ReopenAsync();
        Assert.Equal("victim", await db.Storage.ResolveAsync("Victim"));
        Assert.False(await db.Storage.CreateAsync(Account("VICTIM"), "hash"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Devices_are_linked_once_each_and_only_to_accounts_that_exist(string database)
    {
        await using var db = await Fresh.OpenAsync(database);
        await db.Storage.CreateAsync(Account("hero"), "phone");

        await db.Storage.LinkDeviceAsync("hero", "laptop");
        await db.Storage.LinkDeviceAsync("hero", "laptop");
        await db.Storage.LinkDeviceAsync("hero", "phone");
        await db.Storage.LinkDeviceAsync("nobody", "laptop");

        Assert.Equal(["laptop", "phone"], (await db.Storage.GetDeviceKeyHashesAsync("hero")).Order());
        Assert.Empty(await db.Storage.GetDeviceKeyHashesAsync("nobody"));
        Assert.Null(await db.Storage.FindAsync("nobody"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Snapshot_and_password_are_replaced_on_existing_accounts_only(string database)
    {
        await using var db = await Fresh.OpenAsync(database);
        await db.Storage.CreateAsync(Account("hero"), "phone");
        var later = Made.AddHours(5);
        var stronger = new PasswordHash(new byte[32], [.. Enumerable.Repeat((byte)7, 16)], 999_999);

        Assert.True(await db.Storage.ReplaceSnapshotAsync("hero", "{\"b\":2}", later));
        Assert.True(await db.Storage.ReplacePasswordAsync("hero", stronger, later.AddSeconds(1)));
        Assert.False(await db.Storage.ReplaceSnapshotAsync("nobody", "{}", later));
        Assert.False(await db.Storage.ReplacePasswordAsync("nobody", stronger, later));

        var found = await db.Storage.FindAsync("hero");
        Assert.Equal(("{\"b\":2}", Made, later.AddSeconds(1)), (found!.Snapshot, found.Created, found.Updated));
        Assert.Equal(stronger.Salt, found.Password.Salt);
        Assert.Equal(999_999, found.Password.Iterations);
        Assert.Null(await db.Storage.FindAsync("nobody"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Many_writers_at_once_lose_nothing_and_mix_nothing(string database)
    {
        await using var db = await Fresh.OpenAsync(database);
        const int accounts = 40, saves = 25;
        // every account saved in order by its own writer, all writers at once, while the same name is
        // raced for by many creators
        var race = Enumerable.Range(0, 20).Select(i => db.Storage.CreateAsync(Account("race", $"creator {i}"), $"key {i}"));
        var writers = Enumerable.Range(0, accounts).Select(a => Task.Run(async () =>
        {
            Assert.True(await db.Storage.CreateAsync(Account($"player{a}", "new"), $"device{a}"));
            for (var s = 1; s <= saves; s++)
                Assert.True(await db.Storage.ReplaceSnapshotAsync($"player{a}", $"player{a} save {s}", Made.AddSeconds(s)));
        }));
        var created = await Task.WhenAll(race);
        await Task.WhenAll(writers);

        Assert.Equal(1, created.Count(c => c));
        var winner = Array.IndexOf(created, true);
        Assert.Equal($"creator {winner}", (await db.Storage.FindAsync("race"))!.Snapshot);
        Assert.Equal([$"key {winner}"], await db.Storage.GetDeviceKeyHashesAsync("race"));
        await db.ReopenAsync();
        for (var a = 0; a < accounts; a++)
        {
            Assert.Equal($"player{a} save {saves}", (await db.Storage.FindAsync($"player{a}"))!.Snapshot);
            Assert.Equal([$"device{a}"], await db.Storage.GetDeviceKeyHashesAsync($"player{a}"));
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Opening_again_keeps_the_tables_and_a_newer_schema_is_refused(string database)
    {
        await using var db = await Fresh.OpenAsync(database);
        await db.Storage.CreateAsync(Account("hero"), "phone");
        // several servers starting at once on the same database
        var opened = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => AccountStorage.OpenAsync(db.Database)));
        foreach (var storage in opened)
        {
            Assert.NotNull(await storage.FindAsync("hero"));
            storage.Dispose();
        }

        await MarkNewerAsync(db);
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => AccountStorage.OpenAsync(db.Database));
        Assert.Contains("newer than this server's", refused.Message);
    }

    /// <summary>Stamps the database as made by a later server, whose tables this one does not know.</summary>
    private static async Task MarkNewerAsync(Fresh db)
    {
        db.Storage.Dispose();
        if (db.Kind == TestDatabases.Sqlite)
        {
            await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db.Database};Pooling=False");
            connection.Open();
            await using var mark = connection.CreateCommand();
            mark.CommandText = "PRAGMA user_version = 99;";
            await mark.ExecuteNonQueryAsync();
        }
        else
        {
            await using var connection = new Npgsql.NpgsqlConnection(db.Database);
            await connection.OpenAsync();
            await using var mark = new Npgsql.NpgsqlCommand("UPDATE schema_version SET version = 99;", connection);
            await mark.ExecuteNonQueryAsync();
        }
    }

    [Fact]
    public async Task Sqlite_writes_queued_when_closing_are_finished_and_later_ones_refused()
    {
        await using var db = await Fresh.OpenAsync(TestDatabases.Sqlite);
        await db.Storage.CreateAsync(Account("hero"), "phone");
        var queued = Enumerable.Range(1, 300).Select(i => db.Storage.ReplaceSnapshotAsync("hero", $"save {i}", Made)).ToArray();

        db.Storage.Dispose();

        Assert.All(await Task.WhenAll(queued), Assert.True);
        Assert.Throws<ObjectDisposedException>(() => { _ = db.Storage.ReplaceSnapshotAsync("hero", "too late", Made); });
        await db.ReopenAsync();
        Assert.Equal("save 300", (await db.Storage.FindAsync("hero"))!.Snapshot);
    }

    public static TheoryData<string, string, string> Settings => new()
    {
        { "accounts.db", "sqlite", "accounts.db" },
        { "/var/lib/tower/accounts.db", "sqlite", "/var/lib/tower/accounts.db" },
        { "/tmp/odd=name.db", "sqlite", "/tmp/odd=name.db" },
        { "Data Source=/var/lib/tower/accounts.db", "sqlite", "/var/lib/tower/accounts.db" },
        { "Host=127.0.0.1;Database=tower;Username=tower;Password=secret", "postgres", "tower on 127.0.0.1" },
        { "server=db.internal;port=6543;database=tower", "postgres", "tower on db.internal:6543" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void One_setting_names_the_storage_and_its_description_keeps_no_password(string setting, string kind, string described)
    {
        Assert.Equal(kind == "postgres", AccountStorage.IsPostgres(setting));
        var description = AccountStorage.Describe(setting);
        Assert.Contains(kind == "postgres" ? described : Path.GetFullPath(described), description);
        Assert.DoesNotContain("secret", description);
    }
}
