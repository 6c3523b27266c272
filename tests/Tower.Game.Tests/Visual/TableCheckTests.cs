using System.Diagnostics;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Visual;

/// <summary>The maintainers' cross-check of the data tables, run on the shipped content with every build.</summary>
public class TableCheckTests
{
    /// <summary>Runs tools/content/check_tables.py over a repository folder: its exit code and what it printed.</summary>
    static (int Code, string Output) Check(string root)
    {
        var script = Path.Combine(Repo.Root, "tools", "content", "check_tables.py");
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(root);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("python3 could not be started");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "check_tables.py did not finish within a minute");
        return (p.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void The_shipped_tables_pass_the_table_check()
    {
        var (code, output) = Check(Repo.Root);
        Assert.True(code == 0, $"check_tables.py found faults (exit {code}):\n{output}");
    }

    [Theory]
    // a backdrop card with no writing on it
    [InlineData("{\"Img/backdrop\": \"\"}", "")]
    // a caption that is no text
    [InlineData("{\"Img/backdrop\": 3}", "Img/placeholders-probe.json: \"Img/backdrop\" has a caption that is not a text")]
    public void A_picture_list_gives_each_picture_a_caption_or_none(string list, string fault)
    {
        var root = Repo.TempDir();
        try
        {
            CopyTree(Repo.Content, Path.Combine(root, "content"));
            File.WriteAllText(Path.Combine(root, "content", "Img", "placeholders-probe.json"), list);
            var (code, output) = Check(root);
            if (fault.Length == 0) Assert.True(code == 0, output);
            else Assert.True(code == 1 && output.Contains(fault), output);
        }
        finally { Directory.Delete(root, true); }
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
