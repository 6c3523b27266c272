using Tower.Game.Tests.Support;

namespace Tower.Game.Tests.Monkey;

/// <summary>Half an hour of game time of monkey play on the real game, from a fresh save on the home
/// screen (the account gate, log-ins, account creation, run setup, the climb, settlements, continued
/// runs), on fixed seeds, some with kills and restarts. Today's game must give it nothing to report.</summary>
public class MonkeyPlayTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Thirty_minutes_of_monkey_play_find_nothing(int seed, bool kill)
    {
        var report = MonkeyFixture.Play(seed, 1800, kill: kill);
        var text = MonkeyFixture.Text(report);
        Assert.True(report.Findings.Count == 0, text);
        Assert.True(report.GameSeconds >= 1800, text);
        // it really played: past the account gate, through the run setup, up floors (how far a run goes
        // is the game's balance, not the monkey's business)
        Assert.True(report.Screens.GetValueOrDefault("Att") >= 1 && report.RunsStarted >= 1, text);
        Assert.True(report.FloorsClimbed >= 30, text);
        Assert.True(report.ControlTaps >= 1000 && report.Typings >= 5 && report.SpeedTaps >= 20 && report.Keys >= 100, text);
        if (kill) Assert.True(report.Kills >= 5, text);
    }

    [Fact]
    public void From_a_fresh_folder_the_monkey_gets_past_the_agreement_and_finds_nothing()
    {
        var report = MonkeyFixture.Play(1, 1800, screen: "Protocol");
        var text = MonkeyFixture.Text(report);
        Assert.True(report.Findings.Count == 0, text);
        Assert.True(report.Screens.GetValueOrDefault("Home") >= 1, text);
    }

    [Fact]
    public void A_seed_plays_the_same_game_every_time()
    {
        var a = MonkeyFixture.Text(MonkeyFixture.Play(7, 300, kill: true));
        var b = MonkeyFixture.Text(MonkeyFixture.Play(7, 300, kill: true));
        static string WithoutWallTime(string s) => System.Text.RegularExpressions.Regex.Replace(s, @"in [\d.]+ s", "");
        Assert.Equal(WithoutWallTime(a), WithoutWallTime(b));
    }
}
