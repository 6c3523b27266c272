using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tower.Server.Tests;

/// <summary>GET /health: what a proxy or a monitor asks to know whether the server can serve players.</summary>
public class HealthTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Health_is_ok_while_the_database_answers_and_503_once_it_does_not(string storage)
    {
        await using var h = await ServerHarness.StartAsync(storage);
        using (var ok = await h.Http.GetAsync("health"))
        {
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
            Assert.Equal("ok", await ok.Content.ReadAsStringAsync());
        }

        // the accounts table gone, as with a database restored wrongly or a schema dropped
        if (storage == TestDatabases.Sqlite)
        {
            await using var connection = new SqliteConnection($"Data Source={h.DatabasePath};Pooling=False");
            await connection.OpenAsync();
            await using var drop = new SqliteCommand("DROP TABLE devices; DROP TABLE accounts;", connection);
            await drop.ExecuteNonQueryAsync();
        }
        else
        {
            await using var connection = new NpgsqlConnection(h.Database);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP TABLE accounts CASCADE;", connection);
            await drop.ExecuteNonQueryAsync();
        }
        using var failing = await h.Http.GetAsync("health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, failing.StatusCode);
        Assert.Equal("database unavailable", await failing.Content.ReadAsStringAsync());
        lock (h.LogLines) Assert.Contains(h.LogLines, l => l.StartsWith("health: 503", StringComparison.Ordinal));
    }
}
