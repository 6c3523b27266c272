namespace Tower.Server.Tests;

/// <summary>The server program's settings: each flag, else its environment variable, else the default.</summary>
public sealed class CommandLineTests
{
    [Theory]
    // what nothing set gives
    [InlineData("", "", "accounts.db", "http://127.0.0.1:5080", false, "", false, 10)]
    // each from its variable
    [InlineData("", "TOWER_DATABASE=Host=db;Database=tower|TOWER_URLS=http://0.0.0.0:6000|TOWER_FORWARDED_HEADERS=1|TOWER_PROXIES=10.0.0.5, 10.1.0.0/16|TOWER_LOG_FORMAT=JSON|TOWER_SHUTDOWN_SECONDS=2.5",
        "Host=db;Database=tower", "http://0.0.0.0:6000", true, "10.0.0.5,10.1.0.0/16", true, 2.5)]
    // a flag wins over its variable
    [InlineData("--db /srv/a.db --urls http://[::1]:7000 --proxy 10.0.0.9 --log-format text --shutdown-seconds 0",
        "TOWER_DATABASE=/elsewhere.db|TOWER_URLS=http://0.0.0.0:1|TOWER_PROXIES=10.0.0.5|TOWER_LOG_FORMAT=json|TOWER_SHUTDOWN_SECONDS=30",
        "/srv/a.db", "http://[::1]:7000", false, "10.0.0.9", false, 0)]
    [InlineData("--forwarded-headers", "TOWER_FORWARDED_HEADERS=0", "accounts.db", "http://127.0.0.1:5080", true, "", false, 10)]
    // an empty variable counts as unset
    [InlineData("", "TOWER_DATABASE=|TOWER_LOG_FORMAT=", "accounts.db", "http://127.0.0.1:5080", false, "", false, 10)]
    public void Flags_win_over_variables_which_win_over_defaults(string args, string environment, string database, string urls,
        bool forwarded, string proxies, bool json, double shutdownSeconds)
    {
        var line = ServerCommandLine.Parse(Split(args), Environment(environment), out var error);
        Assert.True(line is not null, error);
        Assert.Equal(database, line.Database);
        Assert.Equal(urls, line.Urls);
        Assert.Equal(forwarded, line.ForwardedHeaders);
        Assert.Equal(proxies, string.Join(",", line.Proxies));
        Assert.Equal(json, line.JsonLog);
        Assert.Equal(TimeSpan.FromSeconds(shutdownSeconds), line.ShutdownTimeout);
    }

    [Theory]
    [InlineData("--db", "", "--db needs a value")]
    [InlineData("--port 80", "", "unknown option \"--port\"")]
    [InlineData("--log-format xml", "", "the log format is text or json, not \"xml\"")]
    [InlineData("", "TOWER_LOG_FORMAT=yaml", "the log format is text or json, not \"yaml\"")]
    [InlineData("--proxy proxy.internal", "", "a proxy is an address or a network, not \"proxy.internal\"")]
    [InlineData("", "TOWER_PROXIES=10.0.0.5,nowhere", "a proxy is an address or a network, not \"nowhere\"")]
    [InlineData("", "TOWER_FORWARDED_HEADERS=perhaps", "TOWER_FORWARDED_HEADERS is 1 or 0, not \"perhaps\"")]
    [InlineData("--shutdown-seconds -1", "", "the shutdown time is a number of seconds from 0 to 3600, not \"-1\"")]
    [InlineData("", "TOWER_SHUTDOWN_SECONDS=soon", "the shutdown time is a number of seconds from 0 to 3600, not \"soon\"")]
    public void A_bad_setting_is_refused_in_one_line(string args, string environment, string problem)
    {
        Assert.Null(ServerCommandLine.Parse(Split(args), Environment(environment), out var error));
        Assert.Equal(problem, error);
    }

    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static Func<string, string?> Environment(string pairs)
    {
        var values = pairs.Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => values.GetValueOrDefault(name);
    }
}
