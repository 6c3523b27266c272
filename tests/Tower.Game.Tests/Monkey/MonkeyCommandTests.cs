/*
 * Starts the program as a process of its own with monkey options and checks its exit code and what
 * it prints. A good call must play to the end and leave a save; a wrong one must be refused with a
 * message naming the option.
 */
using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Monkey;

/// <summary>The --monkey option of the real program.</summary>
public class MonkeyCommandTests
{
    /// <summary>
    /// Real time, unlike the 240 seconds of game time asked for below.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_program_plays_headless_prints_the_summary_and_keeps_the_save_in_the_folder_given()
    {
        var dir = Repo.TempDir();
        using var game = new GameProcess("--monkey", "240", "--seed", "3", "--screen", "Home", "--data-dir", dir, "--monkey-kill");
        Assert.Equal(0, game.WaitForExit(Limit));
        var output = game.Output;
        Assert.Contains("monkey: seed 3 with kills, 240 s of game time", output);
        Assert.Contains("screens visited: ", output);
        Assert.Contains("findings: none", output);
        Assert.True(File.Exists(Path.Combine(dir, "save.db")));
    }

    /// <summary>
    /// Commas separate the arguments, so "--monkey,soon" is passed as two.
    /// </summary>
    [Theory]
    [InlineData("--monkey,soon", "--monkey needs a number of seconds of game time, not \"soon\"")]
    [InlineData("--monkey,-5", "--monkey needs a number of seconds")]
    [InlineData("--monkey-kill", "--monkey-kill and --monkey-watch go with --monkey SECONDS")]
    [InlineData("--monkey,60,--maintenance,open-stages", "--monkey plays by itself")]
    [InlineData("--monkey,60,--monkey-watch,--headless", "--monkey-watch plays in the window")]
    [InlineData("--monkey,60,--server,https://example.org/", "it does not go with --server")]
    public void A_wrong_monkey_option_is_named(string args, string message)
    {
        using var game = new GameProcess(args.Split(','));
        // Code 2 means the options were refused, and the reason goes to the error output; a clean
        // play ends with 0.
        Assert.Equal(2, game.WaitForExit(Limit));
        Assert.Contains(message, game.Errors);
    }
}
