/*
 * Gathers the tallies of one monkey run and writes them out as a plain-text summary. MonkeyPlayer
 * raises the input counters through the internal setters while the game is played, and
 * MonkeyCommand calls Print after the run has ended, then turns FoundSomething into exit code 1 or
 * 0.
 */
using System.Globalization;

namespace Tower.Desktop.Monkey;

/// <summary>What a monkey run did and found: the summary printed at its end.</summary>
public sealed class MonkeyReport
{
    public int Seed { get; init; }
    public bool Kill { get; init; }
    public double GameSeconds { get; internal set; }
    public double WallSeconds { get; internal set; }
    public long Frames { get; internal set; }
    /// <summary>Kills and restarts: random ones (with kills) and the ones after a stall or a stuck screen.</summary>
    public int Kills { get; internal set; }
    public int Restarts { get; internal set; }
    /// <summary>Screen loads by screen name.</summary>
    public SortedDictionary<string, int> Screens { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// MonkeyPlayer raises this together with either ControlTaps or PointTaps, so 7 control taps
    /// and 3 point taps make 10.
    /// </summary>
    public int Taps { get; internal set; }
    public int ControlTaps { get; internal set; }
    public int PointTaps { get; internal set; }
    /// <summary>
    /// Clearing a field counts as well, even though no text is typed.
    /// </summary>
    public int Typings { get; internal set; }
    /// <summary>
    /// Counts Enter, Esc and Tab even when nothing reacts; a key that presses a control does not
    /// add to Taps.
    /// </summary>
    public int Keys { get; internal set; }
    public int Wheels { get; internal set; }
    /// <summary>
    /// Part of ControlTaps, not added to it; a speed control hit by the ordinary random pick is not
    /// counted here.
    /// </summary>
    public int SpeedTaps { get; internal set; }
    public int RunsStarted { get; internal set; }
    public int RunsEnded { get; internal set; }
    public int FloorsClimbed { get; internal set; }
    /// <summary>Runs under way when the game was killed or restarted, and what became of them.</summary>
    public int RunsInterrupted { get; internal set; }
    public int RunsResumed { get; internal set; }
    public int RunsSettledAfterRestart { get; internal set; }
    public int AccountRequests { get; internal set; }
    public int AccountsCreated { get; internal set; }
    public int LogIns { get; internal set; }
    public int HighestFloor { get; internal set; }
    public IReadOnlyList<Finding> Findings { get; internal set; } = [];

    /// <summary>
    /// Repeat sightings raise a finding's Count rather than the list's length, so one entry is
    /// enough.
    /// </summary>
    public bool FoundSomething => Findings.Count > 0;

    public void Print(TextWriter w)
    {
        // Keeps the decimal point the same on every machine, whatever its locale.
        var c = CultureInfo.InvariantCulture;
        w.WriteLine(string.Format(c, "monkey: seed {0}{1}, {2:F0} s of game time in {3:F1} s ({4} frames), {5} kills, {6} restarts",
            Seed, Kill ? " with kills" : "", GameSeconds, WallSeconds, Frames, Kills, Restarts));
        w.WriteLine("screens visited: " + (Screens.Count == 0 ? "none" : string.Join(", ", Screens.Select(s => $"{s.Key} ×{s.Value}"))));
        w.WriteLine($"taps: {Taps} ({ControlTaps} on controls, {PointTaps} at random points, {SpeedTaps} on the speed); typed {Typings} times; {Keys} keys; {Wheels} turns of the wheel");
        w.WriteLine($"runs: {RunsStarted} started, {RunsEnded} ended; {FloorsClimbed} floors climbed; highest floor {HighestFloor}");
        if (RunsInterrupted > 0)
            w.WriteLine($"restarts mid-run: {RunsInterrupted} (resumed {RunsResumed}, settled {RunsSettledAfterRestart})");
        w.WriteLine($"account service: {AccountRequests} requests, {AccountsCreated} accounts created, {LogIns} log-ins answered with the account's copy");
        w.WriteLine(Findings.Count == 0 ? "findings: none" : $"findings: {Findings.Count}");
        foreach (var f in Findings)
        {
            w.WriteLine("  " + f);
            if (f.Detail != null) w.WriteLine("      " + f.Detail);
            // The seed is repeated with each finding so that a single copied entry is enough to
            // replay the run.
            w.WriteLine(string.Format(c, "      first at frame {0}, {1:F1} s of game time, on \"{2}\" (seed {3})", f.Frame, f.GameTime, f.Screen, Seed));
            foreach (var a in f.LastActions) w.WriteLine("        " + a);
        }
    }
}
