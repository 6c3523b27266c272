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
        await transaction.CommitAsync(ct).ConfigureAwait(false);
    }
}
