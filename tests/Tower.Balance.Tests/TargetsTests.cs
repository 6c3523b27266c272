/*
 * Checks the balance tool's target plan and target report. One test builds the plan in memory with
 * small sizes and counts its jobs by kind, policy, stage, inheritance and public skill. The other
 * writes a hand-made plan, runs the tool on it as a separate process, then reads back the Markdown
 * report and runs.csv. Both take the offered skills from the same content folder, so expected
 * totals follow the game data, while the list of inheritances is fixed.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tower.Balance;
using Tower.Engine.Data;

namespace Tower.Balance.Tests;

public class TargetsTests
{
    static readonly string Content = FileDataFolder.Locate().Root;

    [Fact]
    public void The_targets_plan_plays_every_kind_of_run_the_targets_read()
    {
        // The sizes differ from one another where it matters, so a mixed-up field shows in the
        // counts below.
        var n = new TargetSizes(Careers: 2, CareerRuns: 7, EndlessRuns: 3, OtherCareers: 1, OtherCareerRuns: 9, Fresh: 2, Built: 1, FloorCap: 500);
        var jobs = Plan.Targets(Content, n);
        var inherits = Plan.OfferedInheritances(Content);
        var skills = Plan.PublicSkills(Content);
        // every inheritance a fresh save offers, the nine later ones among them, and every public skill that can be bought
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 10, 11, 12, 13, 14, 15, 16, 17, 18], inherits);
        // Skill 20 is also the one bought in the hand-written plan of the next test.
        Assert.Contains(skills, s => s.Id == "20");

        var careful = jobs.Where(j => j.Kind == "career" && j.Policy == "careful").ToList();
        // 2 careers for each of four heroes.
        Assert.Equal(8, careful.Count);
        // Runs is CareerRuns plus EndlessRuns, 7 + 3 = 10, and the turn to endless mode comes
        // after the first 7.
        Assert.All(careful, j => Assert.Equal((10, 7, 500), (j.Runs, j.EndlessAfter, j.FloorCap)));
        foreach (var policy in new[] { "switches", "idle" })
            Assert.Equal(4, jobs.Count(j => j.Kind == "career" && j.Policy == policy && j.Runs == 9 && j.EndlessAfter == 0));
        var fresh = jobs.Where(j => j.Kind == "fresh" && j.Stage == 1).ToList();
        // The leading 4 stands for the setups with neither inheritance nor skill, 4 * 4 * 2 = 32
        // jobs; each inheritance and each skill adds 4 * 2 = 8 more.
        Assert.Equal((4 + inherits.Count + skills.Count) * 4 * 2, fresh.Count);
        Assert.Equal(4 * 4 * 2, fresh.Count(j => j.Inherit == 0 && j.PublicSkill == ""));
        Assert.All(inherits, id => Assert.Equal(8, fresh.Count(j => j.Inherit == id)));
        // The level is capped by the skill itself: a MaxLevel of 3 gives 3, a MaxLevel of 20 gives
        // 5.
        Assert.All(skills, s => Assert.Equal(8, fresh.Count(j => j.PublicSkill == s.Id && j.PublicLevel == Math.Min(5, s.MaxLevel))));
        var built = jobs.Where(j => j.Stage == 0 && j.Kind == "fresh").ToList();
        // For these jobs PublicLevel carries a share of all skill levels, not a level. Distinct
        // keeps first-seen order, so the shares must also appear in the order of BuiltShares.
        Assert.Equal(TargetSizes.BuiltShares, built.Select(j => j.PublicLevel).Distinct());
        Assert.All(built, j => Assert.Equal((Job.AllPublicSkills, 500), (j.PublicSkill, j.FloorCap)));
        // a job line reads back the same, the endless turn included
        Assert.All(jobs, j => Assert.Equal(j, Job.Parse(j.Line())));
    }

    [Fact]
    public void A_tiny_targets_run_writes_every_target_and_the_count_met_as_its_last_line()
    {
        var dir = Directory.CreateTempSubdirectory("tower-targets").FullName;
        try
        {
            string plan = Path.Combine(dir, "jobs.txt"), md = Path.Combine(dir, "targets.md");
            // Fields run kind, hero, stage, seed, runs, policy, inheritance, public skill ("-" for
            // none), its level, floor cap, and optionally the number of runs before endless mode.
            File.WriteAllLines(plan,
            [
                "# a careful career that turns to endless mode after two stage runs, and a switches-only one",
                "career 1 1 3 3 careful 0 - 0 30 2",
                "career 2 1 8 2 switches 5 - 0 0",
                "fresh 1 1 3 1 careful 0 - 0 0",
                "fresh 1 1 3 1 careful 12 - 0 0",
                "fresh 1 1 3 1 careful 0 20 5 0",
                "fresh 3 0 4 1 careful 0 * 100 30",
            ]);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // ArgumentList passes each argument on its own, so a temp path with spaces needs no
            // quoting.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tower.Balance.dll"), "--targets", "--plan", plan, "--jobs", "2", "--out", dir, "--targets-out", md })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, output);

            var lines = File.ReadAllLines(md);
            // Only target rows start with an id such as 3 or 1a, so the table's header and rule
            // are left out.
            var rows = lines.Where(l => Regex.IsMatch(l, @"^\| [1-6][a-f]? \|")).ToList();
            Assert.Equal(["1a", "1b", "1c", "1d", "1e", "1f", "2a", "2b", "3", "4", "5a", "5b", "5c", "6a", "6b", "6c", "6d", "6e"],
                rows.Select(r => r.Split('|')[1].Trim()));
            var last = Regex.Match(lines[^1], @"^targets met: (\d+)/(\d+)$");
            Assert.True(last.Success, lines[^1]);
            Assert.Equal(rows.Count, int.Parse(last.Groups[2].Value));
            // No target has to be met by so few runs; the test only asks that the closing count
            // agrees with the rows marked yes.
            Assert.Equal(rows.Count(r => r.EndsWith("| yes |")), int.Parse(last.Groups[1].Value));

            var runs = Farm.ReadCsv(Path.Combine(dir, "runs.csv"));
            var career = runs.Where(r => r.Kind == "career" && r.Policy == "careful").ToList();
            // two stage runs, then endless mode to the cap
            Assert.Equal([true, true, false], career.Select(r => r.Stage > 0));
            Assert.Equal(("floor cap", 30), (career[2].Outcome, career[2].Floor));
            // the chosen inheritance first, in every run
            Assert.All(runs.Where(r => r.Policy == "switches"), r => Assert.StartsWith("5", r.Inherits));
            // Single also proves that just one of the four fresh runs carries an inheritance.
            Assert.Equal("12", runs.Single(r => r.Kind == "fresh" && r.Inherits != "").Inherits);
            // the built home owns every level of every public skill
            Assert.Equal(Plan.PublicSkills(Content).Sum(s => s.MaxLevel), runs.Single(r => r.Stage == 0 && r.Kind == "fresh").PublicLevels);
        }
        finally { Directory.Delete(dir, true); }
    }
}
