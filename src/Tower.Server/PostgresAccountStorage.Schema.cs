using Npgsql;
using Tower.Game.Account;

namespace Tower.Server;

// The tables, made or brought up to date when the storage opens. Each step runs once, in order, and
// the number of the last one done is kept in schema_version. Servers starting together take turns
// (an advisory lock for the length of the transaction), so no step runs twice.
public sealed partial class PostgresAccountStorage
{
    private static readonly string[] Steps =
    [
        // 1: accounts, their devices, and the limits shared by every server on the database.
        // Names and keys compare byte for byte ("C"), as they do in the SQLite file.
        """
        CREATE TABLE accounts (
            name          text COLLATE "C" PRIMARY KEY,
            password_hash bytea NOT NULL,
            salt          bytea NOT NULL,
            iterations    integer NOT NULL,
            snapshot      text NOT NULL,
            created       timestamptz NOT NULL,
            updated       timestamptz NOT NULL
        ) WITH (fillfactor = 70); -- room on each page for a save to rewrite its row in place
        CREATE TABLE devices (
            account  text COLLATE "C" NOT NULL REFERENCES accounts (name) ON DELETE CASCADE,
            key_hash text COLLATE "C" NOT NULL,
            PRIMARY KEY (account, key_hash)
        );
        CREATE TABLE login_failures (
            key     text COLLATE "C" NOT NULL,
            account text COLLATE "C" NOT NULL,
            at      timestamptz NOT NULL
        );
        CREATE INDEX login_failures_by_key ON login_failures (key, at);
        CREATE INDEX login_failures_by_time ON login_failures (at);
        CREATE TABLE creation_attempts (
            address text COLLATE "C" NOT NULL,
            at      timestamptz NOT NULL
        );
        CREATE INDEX creation_attempts_by_address ON creation_attempts (address, at);
        CREATE INDEX creation_attempts_by_time ON creation_attempts (at);
        """,
        // 2: the keys names are compared by; their rows are made by MakeNameKeysAsync
        """
        CREATE TABLE name_keys (
            key     text COLLATE "C" PRIMARY KEY,
            account text COLLATE "C" REFERENCES accounts (name) ON DELETE CASCADE
        );
        CREATE TABLE name_tables (version text NOT NULL);
        """,
    ];

    /// <summary>The schema version this build makes; a database ahead of it is refused.</summary>
    public static int SchemaVersion => Steps.Length;

    private async Task MigrateAsync(CancellationToken ct)
    {
        await using var connection = await _data.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        await using (var setUp = connection.CreateCommand())
        {
            setUp.Transaction = transaction;
            setUp.CommandText = """
                SELECT pg_advisory_xact_lock(hashtextextended('tower.schema', 0));
                CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);
                """;
            await setUp.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        int version;
        await using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT max(version) FROM schema_version;";
            version = await read.ExecuteScalarAsync(ct).ConfigureAwait(false) is int v ? v : 0;
        }
        if (version > Steps.Length)
            throw new InvalidOperationException(
                $"the accounts database is at schema version {version}, newer than this server's {Steps.Length}: run a newer server");
        for (var step = version; step < Steps.Length; step++)
        {
            await using var run = connection.CreateCommand();
            run.Transaction = transaction;
            run.CommandText = Steps[step];
            await run.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        if (version < Steps.Length)
        {
            await using var mark = connection.CreateCommand();
            mark.Transaction = transaction;
            mark.CommandText = "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@version);";
            mark.Parameters.AddWithValue("version", Steps.Length);
            await mark.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await using (var tables = connection.CreateCommand())
        {
            tables.Transaction = transaction;
            tables.CommandText = "SELECT version FROM name_tables;";
            if (await tables.ExecuteScalarAsync(ct).ConfigureAwait(false) as string != AccountName.TablesVersion)
                await MakeNameKeysAsync(connection, transaction, ct).ConfigureAwait(false);
        }
        await transaction.CommitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Makes the rows of name_keys again from every stored name, with this server's tables. Accounts
    /// made meanwhile by servers already running claim their keys once this commits (their statement
    /// waits for the lock), so none is left without keys.
    /// </summary>
    private static async Task MakeNameKeysAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, CancellationToken ct)
    {
        var names = new List<string>();
        await using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = """
                LOCK TABLE name_keys IN EXCLUSIVE MODE;
                SELECT name FROM accounts;
                """;
            await using var reader = await read.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false)) names.Add(reader.GetString(0));
        }
        await using (var clear = connection.CreateCommand())
        {
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM name_keys;";
            await clear.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        foreach (var batch in NameKeys.Claims(names).Chunk(NameKeys.Batch))
        {
            await using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO name_keys (key, account) SELECT * FROM unnest(@keys, @accounts);";
            insert.Parameters.Add(Texts("keys", [.. batch.Select(c => c.Key)]));
            insert.Parameters.Add(Texts("accounts", [.. batch.Select(c => c.Value)]));
            await insert.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await using var mark = connection.CreateCommand();
        mark.Transaction = transaction;
        mark.CommandText = "DELETE FROM name_tables; INSERT INTO name_tables (version) VALUES (@version);";
        mark.Parameters.Add(Text("version", AccountName.TablesVersion));
        await mark.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }
}
