using System.Data.Common;

namespace Tower.Server;

/// <summary>
/// Opens the storage one setting names: a PostgreSQL connection string (Npgsql's keywords, with a
/// Host, e.g. "Host=db.internal;Database=tower;Username=tower;Password=..."), or else a SQLite file,
/// given as its path or as "Data Source=PATH".
/// </summary>
public static class AccountStorage
{
    /// <summary>True when <paramref name="database"/> is a PostgreSQL connection string.</summary>
    public static bool IsPostgres(string database) => Keywords(database) is { } keys && (keys.ContainsKey("host") || keys.ContainsKey("server"));

    /// <summary>Opens (and makes or updates) the storage <paramref name="database"/> names.</summary>
    public static async Task<IAccountStorage> OpenAsync(string database, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(database);
        if (IsPostgres(database)) return await PostgresAccountStorage.OpenAsync(database, ct).ConfigureAwait(false);
        return new SqliteAccountStorage(SqlitePath(database));
    }

    /// <summary>Where the accounts are, for a log line: never a password.</summary>
    public static string Describe(string database) =>
        IsPostgres(database) ? PostgresAccountStorage.Describe(database) : $"SQLite file {Path.GetFullPath(SqlitePath(database))}";

    private static string SqlitePath(string database)
    {
        if (Keywords(database) is { } keys)
            foreach (var key in new[] { "data source", "datasource", "filename" })
                if (keys.TryGetValue(key, out var path) && path is string text && text.Length > 0) return text;
        return database;
    }

    /// <summary>The keywords of a connection string; null for text that is not one (a plain path).</summary>
    private static Dictionary<string, object>? Keywords(string database)
    {
        if (!database.Contains('=')) return null;
        try
        {
            var builder = new DbConnectionStringBuilder { ConnectionString = database };
            var keys = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
            foreach (string key in builder.Keys) keys[key] = builder[key];
            return keys;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
