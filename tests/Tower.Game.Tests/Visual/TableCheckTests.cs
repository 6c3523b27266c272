using System.Diagnostics;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Visual;

/// <summary>The maintainers' cross-check of the data tables, run on the shipped content with every build.</summary>
public class TableCheckTests
{
    [Fact]
    public void The_shipped_tables_pass_the_table_check()
    {
        var script = Path.Combine(Repo.Root, "tools", "content", "check_tables.py");
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(Repo.Root);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("python3 could not be started");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "check_tables.py did not finish within a minute");
        Assert.True(p.ExitCode == 0, $"check_tables.py found faults (exit {p.ExitCode}):\n{output.Result}{errors.Result}");
    }
}
