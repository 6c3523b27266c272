using Tower.Attack;
using Xunit.Abstractions;

namespace Tower.Game.Tests.Desktop;

/// <summary>
/// The real game program killed in the middle of the changes of several keys: a log-in's thirteen
/// keys, a run's start, a floor that pays diamonds, the settlement of an unfinished run and that of the
/// hero's end, wearing, taking off and selling home equipment. Whatever write the kill comes before,
/// the save holds exactly what the commit before it held, no diamond is doubled or lost, and the next
/// start settles the run once. (tools/Tower.Attack --kills places a kill before every write of the same
/// session.)
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_kill_before_any_write_of_a_log_in_a_run_start_or_a_settlement_leaves_the_last_whole_frame()
    {
        var figures = await KillCampaign.RunAsync(KillCampaign.Placement.SettlementFrames, randomKills: 0, jobs: 4);
        output.WriteLine(figures.ToString());

        Assert.True(figures.Faulty == 0, figures.ToString());
        // the session got as far as the sale at its end: a log-in, two runs, two settlements, the home equipment
        Assert.True(figures.Placed >= 60, figures.ToString());
        Assert.Equal(figures.Placed, figures.Kills);
        Assert.Equal(figures.Kills, figures.Whole);
    }
}
