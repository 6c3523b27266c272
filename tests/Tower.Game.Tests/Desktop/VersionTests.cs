using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tower.Engine.Storage;
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Desktop;

/// <summary>One version number, from Directory.Build.props, wherever the game shows it.</summary>
public class VersionTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    static string Declared() =>
        XDocument.Load(Path.Combine(Repo.Root, "Directory.Build.props")).Descendants("Version").Single().Value;

    [Fact]
    public void The_version_of_the_build_is_the_one_declared_and_the_changelog_tells_of_it()
    {
        var declared = Declared();
        Assert.Matches(@"^\d+\.\d+\.\d+$", declared);
        Assert.Equal(declared, GameVersion.Text);
        // the newest version's section of the changelog is this version's; what has landed since waits
        // above it, in one "Unreleased" section at the top
        var sections = Regex.Matches(File.ReadAllText(Path.Combine(Repo.Root, "CHANGELOG.md")), @"^## (\S+)", RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).ToList();
        int newest = sections.FirstOrDefault() == "Unreleased" ? 1 : 0;
        Assert.True(sections.Count > newest, "the changelog has no section of this version");
        Assert.Equal(declared, sections[newest]);
        Assert.DoesNotContain("Unreleased", sections.Skip(1));
    }

    [Fact]
    public void The_about_panel_shows_the_version_under_its_title()
    {
        var store = new MemoryStore();
        store.SetString("username", "TESTER01");
        store.SetString("userPhone", "tester");
        var host = GameHost.Make(store);
        host.Start("Home");
        host.Frames(2);
        host.Tap("AboutOpen");
        Assert.Equal($"版本 {Declared()}", host.Node("About/Card/Version").Label!.Text);
    }

    [Fact]
    public void The_program_prints_its_version_and_each_session_of_the_log_begins_with_it()
    {
        using (var version = new GameProcess("--version"))
        {
            Assert.Equal(0, version.WaitForExit(Limit));
            Assert.Equal($"无尽之塔 (Tower) {Declared()}", version.Output.Trim());
        }
        using (var help = new GameProcess("--help"))
        {
            Assert.Equal(0, help.WaitForExit(Limit));
            Assert.Contains("--version", help.Output);
        }

        var dir = Repo.TempDir();
        File.WriteAllText(Path.Combine(dir, "debug.log"), "2020-01-01 00:00:00 a line of an earlier session\n");
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "frames 2\nquit\n");
        using (var game = new GameProcess("--headless", "--screen", "Home", "--data-dir", dir, "--script", script))
            Assert.Equal(0, game.WaitForExit(Limit));
        var lines = File.ReadAllLines(Path.Combine(dir, "debug.log"));
        Assert.Contains($"无尽之塔 (Tower) {Declared()} started", lines[1]);
    }
}
