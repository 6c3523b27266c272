using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Tower.Server.Tests;

/// <summary>
/// The storages the server's tests run on. SQLite always; PostgreSQL on the server named by the
/// environment variable TOWER_TEST_POSTGRES (a connection string of a user who may create databases:
/// .ci/run starts a throwaway cluster and sets it). Without it the PostgreSQL cases are reported
/// skipped, with the reason; on CI (CI=true) they run regardless, and fail for want of the server.
/// </summary>
internal static class TestDatabases
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string Variable = "TOWER_TEST_POSTGRES";

    public static string? Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    /// <summary>Why the PostgreSQL cases cannot run here, or null when they can (or must).</summary>
    public static string? SkipReason =>
        Server is null && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            ? $"no PostgreSQL server for the tests: set {Variable} to a connection string (see the README's account server section)"
            : null;

    /// <summary>A new, empty database of its own on the test server; drop it with <see cref="DropAsync"/>.</summary>
    public static async Task<string> CreateAsync()
    {
        var server = Server ?? throw new InvalidOperationException($"{Variable} is not set, and the PostgreSQL cases must run here");
        var name = "tower_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(server))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", admin);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    /// <summary>Runs SQL on a database of either kind, outside any storage (the storage on it must be closed).</summary>
    public static async Task ExecuteAsync(string kind, string database, string sql)
    {
        if (kind == Sqlite)
        {
            await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Pooling=False");
            connection.Open();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
        else
        {
            await using var connection = new NpgsqlConnection(database);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// Takes a database back to the tables of a server that compared names exactly (no keys), with a
    /// copy of the account <paramref name="copied"/> under the name <paramref name="copy"/> and the
    /// snapshot given, as such a server could have made it.
    /// </summary>
    public static Task MakeOldAsync(string kind, string database, string copied, string copy, string snapshot) =>
        ExecuteAsync(kind, database, $"""
            DROP TABLE name_keys;
            DROP TABLE name_tables;
            {(kind == Sqlite ? "PRAGMA user_version = 1;" : "UPDATE schema_version SET version = 1;")}
            INSERT INTO accounts (name, password_hash, salt, iterations, snapshot, created, updated)
            SELECT '{copy}', password_hash, salt, iterations, '{snapshot}', created, updated FROM accounts WHERE name = '{copied}';
            """);

    public static async Task DropAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        // the tests' own pools must let go of it first
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(Server);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", admin);
        await drop.ExecuteNonQueryAsync();
    }
}

/// <summary>
/// Runs a theory on each storage: rows of the storage's name, followed by the rows of the cases
/// member named (when given), so one table of cases runs on every storage.
/// </summary>
public abstract class StorageDataAttribute(string storage, string? cases) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod)
    {
        if (cases is null)
        {
            yield return [storage];
            yield break;
        }
        var member = testMethod.DeclaringType!.GetMember(cases, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            .Single();
        var rows = member switch
        {
            PropertyInfo p => p.GetValue(null),
            FieldInfo f => f.GetValue(null),
            MethodInfo m => m.Invoke(null, null),
            _ => null,
        } as IEnumerable<object?[]> ?? throw new ArgumentException($"{cases} is not a table of cases");
        foreach (var row in rows) yield return [storage, .. row];
    }
}

/// <summary>The cases on SQLite.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class OnSqliteAttribute(string? cases = null) : StorageDataAttribute(TestDatabases.Sqlite, cases);

/// <summary>The cases on PostgreSQL; skipped, with the reason, where no test server is set.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class OnPostgresAttribute : StorageDataAttribute
{
    public OnPostgresAttribute(string? cases = null) : base(TestDatabases.Postgres, cases)
    {
        Skip = TestDatabases.SkipReason;
    }
}

/// <summary>A test of several servers on one PostgreSQL database; skipped, with the reason, where no test server is set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        Skip = TestDatabases.SkipReason;
    }
}
