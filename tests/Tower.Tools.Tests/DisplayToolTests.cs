namespace Tower.Tools.Tests;

/// <summary>The benchmark's modes that open real windows, run to their end on the display the test
/// command provides (xvfb-run), with one launch or one round each.</summary>
public class DisplayToolTests
{
    public static TheoryData<string[], string[]> Runs => new()
    {
        {
            ["--startup", "--runs", "1", "--program", ToolProcess.Beside("Tower.dll")],
            [@"^holds: none opens", @"^start-up to the first drawn frame, median of 1 runs", @"^  the game, a returning player \(home\) \d+ ms"]
        },
        { ["--draw", "--rounds", "1"], [@"^holds: none opens", @"^a fight \(speed 3\): [1-9]\d* textured quads", @"^all three screens: the game \d"] },
        {
            ["--memory", "--runs", "1", "--program", ToolProcess.Beside("Tower.dll")],
            [@"^holds: none opens", @"^peak resident memory on the battle screen, median of 1: the game [1-9]\d* MB, a bare Raylib-cs program drawing the same [1-9]\d* pictures"]
        },
    };

    [DisplayTheory]
    [MemberData(nameof(Runs))]
    public async Task The_benchmark_s_window_modes_run_to_their_end(string[] args, string[] printed) =>
        ToolProcess.Reached(await ToolProcess.RunAsync("Tower.Bench", args), printed);
}

/// <summary>A theory that needs a display: skipped, with the reason, where there is none (on Linux,
/// no DISPLAY) unless on CI, where the test command always provides one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !ci)
            Skip = "no display: run the tests under xvfb-run, as the README's test command does";
    }
}
