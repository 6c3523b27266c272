namespace Tower.Tools.Tests;

/// <summary>
/// Each documented tool run to its end with small numbers, as the README runs it: its summary printed
/// and exit code 0. The climbs meet the holds a player meets (floor 20's plot, floor 60's town, the
/// introduction of a reset story) and must play through them rather than hang.
/// </summary>
public class ToolRunTests
{
    /// <summary>The tool, its arguments ("{dir}" a fresh folder), and patterns its output must hold.</summary>
    public static TheoryData<string, string[], string[]> Runs => new()
    {
        {
            "Tower.Bench", ["--sturdy", "--floors", "25", "--compare"],
            [
                @"^stage 1, hero 1, seed 1: climbed on floor 25 of 25 asked$",
                @"^holds met and played through: .*\bplot 1\b",
                @"^compare: the same [1-9]\d* writes",
                @"^whole loop from a fresh store .*: \S+ on floor 25,",
                // the introduction and floor 20's plot, and the floor events asked on the way
                @"^loop: holds met and played through: event [1-9]\d*, .*plot 2; settled through the run menu at floor 25$",
            ]
        },
        { "Tower.Bench", ["--endless", "65"], [@"^endless mode, hero 1, seed 1: climbed on floor 65 of 65 asked$", @"^holds met and played through: .*\btown 1\b"] },
        { "Tower.Bench", ["--sound", "--sturdy", "--floors", "5"], [@"^sound on: ", @"^sound: [1-9]\d* effects started"] },
        {
            "Tower.Balance", ["--seeds", "1", "--careers", "1", "--career-runs", "1", "--out", "{dir}"],
            [@"^holds a player meets", @"^[1-9]\d* runs in \d+ s of wall time", @"^wrote .*runs\.csv and .*report\.md$"]
        },
        {
            "Tower.MonkeyFarm", ["--hours", "0.2", "--seeds", "2", "--jobs", "2"],
            [@"^holds: ", @"^  seed 1 with kills: nothing found \(runs: [1-9]\d* started", @"^  seed 2: nothing found \(runs: [1-9]\d* started", @"^findings: none$"]
        },
        {
            // a damaged story step is taken back from the account's copy, and the runs climb through what they meet
            "Tower.Attack", ["--garbage", "--key", "plot", "--attack", "--seconds", "2"],
            [
                @"^garbage: [1-9]\d* damaged values of ""plot"" .* runs blocked 0,.* not taken back from the cloud copy 0;",
                @"^garbage: runs of 20 s of play, to floor [1-9]\d* at most; holds met and played through: ",
                @"^one address: ", @"^guessing at one account ", @"^creation from one address", @"^campaign: no faults$",
            ]
        },
        {
            "Tower.Attack", ["--kills", "1", "--placed", "2", "--jobs", "2"],
            [@"^kills: a session of 2 starts, [1-9]\d* writes in [1-9]\d* commits .*; holds: ", @"\b\d kills \(2 placed before writes", @"^campaign: no faults$"]
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task The_tool_runs_to_its_end(string tool, string[] args, string[] printed)
    {
        var dir = Directory.CreateTempSubdirectory("tower-tool-run").FullName;
        try
        {
            var r = await ToolProcess.RunAsync(tool, args.Select(a => a.Replace("{dir}", dir)));
            ToolProcess.Reached(r, printed);
        }
        finally { Directory.Delete(dir, true); }
    }
}
