using Tower.Balance;
using Tower.Engine.Data;

namespace Tower.Balance.Tests;

public class BalanceToolTests
{
    static readonly string Content = FileDataFolder.Locate().Root;

    // a handful of setups that touch every kind of job: both policies, an inheritance, a public
    // skill, endless mode under a cap, and a career with home progression between its runs
    static readonly Job[] Small =
    [
        new("fresh", 1, 1, 3, 1, "careful", 0, "", 0, 0),
        new("fresh", 2, 1, 4, 1, "idle", 0, "", 0, 0),
        new("fresh", 3, 1, 5, 1, "careful", 5, "", 0, 0),
        new("fresh", 1, 1, 6, 1, "careful", 0, "1", 3, 0),
        new("fresh", 4, 0, 7, 1, "careful", 0, "", 0, 40),
        new("career", 2, 1, 8, 3, "careful", 0, "", 0, 0),
    ];

    [Fact]
    public void The_same_seeds_give_the_same_csv_on_one_worker_and_on_three()
    {
        var dir = Directory.CreateTempSubdirectory("tower-balance-test").FullName;
        try
        {
            string one = Path.Combine(dir, "one.csv"), three = Path.Combine(dir, "three.csv");
            Farm.WriteCsv(one, Farm.Play(Small, 1, Content));
            Farm.WriteCsv(three, Farm.Play(Small, 3, Content));
            var a = File.ReadAllText(one);
            Assert.Equal(a, File.ReadAllText(three));

            var runs = Farm.ReadCsv(one);
            // one line per run, in the order of the jobs, none of them stuck
            Assert.Equal(Small.Sum(j => j.Runs), runs.Count);
            Assert.Equal(Small.SelectMany(j => Enumerable.Repeat(j.Seed, j.Runs)), runs.Select(r => r.Seed));
            Assert.DoesNotContain(runs, r => r.Outcome == "stuck");
            Assert.All(runs, r => Assert.True(r.Floor > 0 && r.Seconds > 0 && r.SkillsLearned > 0, r.Csv()));
            Assert.All(runs.Where(r => r.Outcome == "died"), r => Assert.NotEqual("", r.Cause));
            // the endless run stops at its cap; the chosen inheritance and public skill are recorded
            Assert.Equal(("floor cap", 40), (runs[4].Outcome, runs[4].Floor));
            Assert.Equal("5", runs[2].Inherits);
            Assert.Equal("1@3", runs[3].PublicSkill);
            // 苏晚晴 is open from the start, so the career plays her; it takes the inheritances in turn
            // and spends the first run's diamonds on public skills before the second
            var career = runs.Skip(5).ToList();
            Assert.Equal([1, 2, 3], career.Select(r => r.Run));
            Assert.Equal(["1", "2", "3"], career.Select(r => r.Inherits));
            Assert.Equal(0, career[0].PublicLevels);
            Assert.All(career, r => Assert.Equal(2, r.Hero));
            // no home item is worn into the first run; one bought at an end of a run is worn into the next
            Assert.Equal(0, career[0].HomeItems);
            Assert.True(career[1].HomeItems >= 1 && career[2].HomeItems >= career[1].HomeItems, string.Join("\n", career.Select(r => r.Csv())));
            Assert.True(career[1].PublicLevels > 0 && career[2].PublicLevels >= career[1].PublicLevels, string.Join("\n", career.Select(r => r.Csv())));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_report_with_its_plots_is_drawn_from_a_small_run_and_the_csv_reads_back_the_same()
    {
        var dir = Directory.CreateTempSubdirectory("tower-balance-report").FullName;
        try
        {
            var runs = Farm.Play(Small, 2, Content);
            string csv = Path.Combine(dir, "runs.csv");
            Farm.WriteCsv(csv, runs);
            Assert.Equal(runs.Select(r => r.Csv()), Farm.ReadCsv(csv).Select(r => r.Csv()));

            string report = Report.Write(dir, runs, Content);
            string text = File.ReadAllText(report);
            foreach (var png in new[] { "floors", "careers", "diamonds", "causes", "inherits", "public_skills", "endless" })
            {
                Assert.Contains($"({png}.png)", text);
                var bytes = File.ReadAllBytes(Path.Combine(dir, png + ".png"));
                Assert.True(bytes.Length > 2000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', png);
            }
            // the hero table's names and each run's end reach the tables
            Assert.Contains("凌风", text);
            Assert.Contains("| 1 | idle | 苏晚晴 | 1 |", text);
        }
        finally { Directory.Delete(dir, true); }
    }
}
