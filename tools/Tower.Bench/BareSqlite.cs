using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tower.Engine.Storage;

namespace Tower.Bench;

/// <summary>The same writes as a climb made, grouped into the same commits, straight through SQLite:
/// the same table, upsert and pragmas as the store, with nothing of the store around them. Its log is
/// kept as short as the store's: SQLite's own checkpoint, on the committing thread, as often as the
/// store's log starts again (<see cref="SqliteStore.LogResetBytes"/>).</summary>
static class BareSqlite
{
    /// <summary>A bare database with the store's table, set as the store sets its own, checkpointing as often
    /// as the store's log starts again.</summary>
    static SqliteConnection Open(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        Run(connection, """
            PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;
            """ + $"PRAGMA wal_autocheckpoint={SqliteStore.LogResetBytes / (4096 + 24)};" + """
            CREATE TABLE store (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID;
            """);
        return connection;
    }

    public static TimeSpan Replay(CountingStore counted, IStore values, string dir)
    {
        var file = Path.Combine(dir, "bare.db");
        using var connection = Open(file);
        var keys = counted.KeysWritten.Where(values.HasKey).ToArray();
        if (keys.Length == 0) return TimeSpan.Zero;
        var kinds = keys.Select(k => values.KindOf(k) ?? StoreValueKind.Int).ToArray();
        var texts = keys.Select(values.GetString).ToArray();

        using var upsert = connection.CreateCommand();
        upsert.CommandText = """
            INSERT INTO store (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text)
            ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value,
                real_value = excluded.real_value, text_value = excluded.text_value;
            """;
        var pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var pInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        var pReal = upsert.Parameters.Add("$real", SqliteType.Real);
        var pText = upsert.Parameters.Add("$text", SqliteType.Text);
        upsert.Prepare();
        using var begin = connection.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE;";
        using var commit = connection.CreateCommand();
        commit.CommandText = "COMMIT;";

        int next = 0;
        long value = 0;
        var clock = Stopwatch.StartNew();
        for (int size = 1; size < counted.CommitSizes.Length; size++)
            for (long c = 0; c < counted.CommitSizes[size]; c++)
            {
                if (size > 1) begin.ExecuteNonQuery();
                for (int w = 0; w < size; w++)
                {
                    int k = next++ % keys.Length;
                    pKey.Value = keys[k];
                    pKind.Value = kinds[k] switch { StoreValueKind.Int => 1L, StoreValueKind.Float => 2L, _ => 3L };
                    pInt.Value = kinds[k] == StoreValueKind.Int ? ++value : DBNull.Value;
                    pReal.Value = kinds[k] == StoreValueKind.Float ? ++value * 0.5 : DBNull.Value;
                    pText.Value = kinds[k] == StoreValueKind.String ? texts[k] : DBNull.Value;
                    upsert.ExecuteNonQuery();
                }
                if (size > 1) commit.ExecuteNonQuery();
            }
        return clock.Elapsed;
    }

    /// <summary>The same replay through SQLite's C interface, with no ADO.NET layer: statements prepared
    /// once, values bound from one buffer, stepped and reset; the cheapest way there is to make the writes.</summary>
    public static TimeSpan ReplayRaw(CountingStore counted, IStore values, string dir)
    {
        var file = Path.Combine(dir, "bare-raw.db");
        using var connection = Open(file);
        var keys = counted.KeysWritten.Where(values.HasKey).ToArray();
        if (keys.Length == 0) return TimeSpan.Zero;
        var kinds = keys.Select(k => values.KindOf(k) ?? StoreValueKind.Int).ToArray();
        var keyBytes = keys.Select(System.Text.Encoding.UTF8.GetBytes).ToArray();
        var texts = keys.Select(k => System.Text.Encoding.UTF8.GetBytes(values.GetString(k))).ToArray();
        var db = connection.Handle!;
        SQLitePCL.raw.sqlite3_prepare_v2(db, """
            INSERT INTO store (key, kind, int_value, real_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5)
            ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value,
                real_value = excluded.real_value, text_value = excluded.text_value;
            """, out var upsert);
        SQLitePCL.raw.sqlite3_prepare_v2(db, "BEGIN IMMEDIATE;", out var begin);
        SQLitePCL.raw.sqlite3_prepare_v2(db, "COMMIT;", out var commit);
        using (upsert) using (begin) using (commit)
        {
            int next = 0;
            long value = 0;
            var clock = Stopwatch.StartNew();
            for (int size = 1; size < counted.CommitSizes.Length; size++)
                for (long c = 0; c < counted.CommitSizes[size]; c++)
                {
                    if (size > 1) Step(begin);
                    for (int w = 0; w < size; w++)
                    {
                        int k = next++ % keys.Length;
                        SQLitePCL.raw.sqlite3_bind_text(upsert, 1, keyBytes[k]);
                        SQLitePCL.raw.sqlite3_bind_int64(upsert, 2, kinds[k] switch { StoreValueKind.Int => 1L, StoreValueKind.Float => 2L, _ => 3L });
                        if (kinds[k] == StoreValueKind.Int) SQLitePCL.raw.sqlite3_bind_int64(upsert, 3, ++value); else SQLitePCL.raw.sqlite3_bind_null(upsert, 3);
                        if (kinds[k] == StoreValueKind.Float) SQLitePCL.raw.sqlite3_bind_double(upsert, 4, ++value * 0.5); else SQLitePCL.raw.sqlite3_bind_null(upsert, 4);
                        if (kinds[k] == StoreValueKind.String) SQLitePCL.raw.sqlite3_bind_text(upsert, 5, texts[k]); else SQLitePCL.raw.sqlite3_bind_null(upsert, 5);
                        Step(upsert);
                    }
                    if (size > 1) Step(commit);
                }
            return clock.Elapsed;
        }
    }

    static void Step(SQLitePCL.sqlite3_stmt statement)
    {
        int rc = SQLitePCL.raw.sqlite3_step(statement);
        SQLitePCL.raw.sqlite3_reset(statement);
        if (rc != SQLitePCL.raw.SQLITE_DONE) throw new InvalidOperationException($"SQLite said {rc}");
    }

    static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
