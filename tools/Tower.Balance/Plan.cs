using System.Text.Json.Nodes;
using Tower.Engine.Data;

namespace Tower.Balance;

/// <summary>The jobs of a report. <c>seeds</c> scales every group; seeds start at 1 in every group.</summary>
public static class Plan
{
    public static readonly int[] Heroes = [1, 2, 3, 4];

    public static List<Job> Report(string contentRoot, int seeds, int careers, int careerRuns)
    {
        var jobs = new List<Job>();
        // floor reached per hero and stage, both policies, nothing from home
        foreach (var policy in Policy.All)
            foreach (int hero in Heroes)
                for (int s = 1; s <= seeds; s++) jobs.Add(new Job("fresh", hero, 1, s, 1, policy.Name, 0, "", 0, 0));
        foreach (int stage in new[] { 2, 3, 5 })
            foreach (int hero in Heroes)
                for (int s = 1; s <= Math.Max(1, seeds / 2); s++) jobs.Add(new Job("fresh", hero, stage, s, 1, Policy.Careful.Name, 0, "", 0, 0));
        // endless mode, capped: how far and how it gets harder
        foreach (int hero in Heroes)
            for (int s = 1; s <= Math.Max(1, seeds / 2); s++) jobs.Add(new Job("fresh", hero, 0, s, 1, Policy.Careful.Name, 0, "", 0, 3000));
        // each inheritance alone, on stage 1
        for (int inherit = 1; inherit <= 8; inherit++)
            foreach (int hero in Heroes)
                for (int s = 1; s <= Math.Max(1, seeds / 2); s++) jobs.Add(new Job("fresh", hero, 1, s, 1, Policy.Careful.Name, inherit, "", 0, 0));
        // each public skill alone at five levels (or its highest), on stage 1 with 凌风
        foreach (var (id, level) in PublicSkills(contentRoot))
            for (int s = 1; s <= Math.Max(1, seeds / 2); s++) jobs.Add(new Job("fresh", 1, 1, s, 1, Policy.Careful.Name, 0, id, Math.Min(5, level), 0));
        // steady players with home progression
        foreach (int hero in Heroes)
            for (int s = 1; s <= careers; s++) jobs.Add(new Job("career", hero, 1, s, careerRuns, Policy.Careful.Name, 0, "", 0, 0));
        return jobs;
    }

    /// <summary>
    /// What <c>--targets</c> plays: careful careers of every hero (turning to endless mode once the last
    /// stage is cleared), careers of the switches-only and idle policies, fresh careful stage-1 runs of
    /// every hero with nothing, with each inheritance a fresh save offers and with each public skill at
    /// five levels (or its highest), and fresh endless runs with every public skill at a share of its
    /// levels. Seeds start at 1 in every group.
    /// </summary>
    public static List<Job> Targets(string contentRoot, TargetSizes n)
    {
        var jobs = new List<Job>();
        string careful = Policy.Careful.Name;
        foreach (int hero in Heroes)
            for (int s = 1; s <= n.Careers; s++)
                jobs.Add(new Job("career", hero, 1, s, n.CareerRuns + n.EndlessRuns, careful, 0, "", 0, n.FloorCap, n.CareerRuns));
        foreach (var policy in new[] { Policy.Switches, Policy.Idle })
            foreach (int hero in Heroes)
                for (int s = 1; s <= n.OtherCareers; s++)
                    jobs.Add(new Job("career", hero, 1, s, n.OtherCareerRuns, policy.Name, 0, "", 0, 0));
        var options = new List<(int Inherit, string Skill, int Level)> { (0, "", 0) };
        options.AddRange(OfferedInheritances(contentRoot).Select(id => (id, "", 0)));
        options.AddRange(PublicSkills(contentRoot).Select(p => (0, p.Id, Math.Min(5, p.MaxLevel))));
        // the runs with nothing are the yardstick of every option and of the heroes: four times as many
        foreach (var (inherit, skill, level) in options)
            foreach (int hero in Heroes)
                for (int s = 1; s <= (inherit == 0 && skill.Length == 0 ? 4 * n.Fresh : n.Fresh); s++) jobs.Add(new Job("fresh", hero, 1, s, 1, careful, inherit, skill, level, 0));
        foreach (int share in TargetSizes.BuiltShares)
            foreach (int hero in Heroes)
                for (int s = 1; s <= n.Built; s++) jobs.Add(new Job("fresh", hero, 0, s, 1, careful, 0, Job.AllPublicSkills, share, n.FloorCap));
        // the longest first, so no worker is left with a long job at the end
        return jobs.OrderByDescending(j => j.Kind == "career" ? 2 : j.Stage == 0 ? 1 : 0).ToList();
    }

    /// <summary>The inheritances a fresh save offers at run setup: the table's, less those never offered
    /// (9, 19), the one that opens with stage 26 (20) and the one won in a hero scene (21).</summary>
    public static List<int> OfferedInheritances(string contentRoot)
    {
        var table = Json.ParseObject(File.ReadAllText(Path.Combine(contentRoot, "Json", "Talent.json")));
        var list = new List<int>();
        foreach (var (id, _) in table?["inherit"] as JsonObject ?? [])
            if (int.TryParse(id, out int n) && n is not (9 or 19 or 20 or 21)) list.Add(n);
        return list;
    }

    /// <summary>Stage-1 runs only, for timing.</summary>
    public static List<Job> Speed(int runs, int hero = 0)
    {
        int[] heroes = hero > 0 ? [hero] : Heroes;
        return Enumerable.Range(0, runs).Select(k => new Job("fresh", heroes[k % heroes.Length], 1, 1 + k / heroes.Length, 1, Policy.Careful.Name, 0, "", 0, 0)).ToList();
    }

    /// <summary>The public skills that can be bought (highest level over 0), with their highest level.</summary>
    public static List<(string Id, int MaxLevel)> PublicSkills(string contentRoot)
    {
        var table = Json.ParseObject(File.ReadAllText(Path.Combine(contentRoot, "Json", "PublicSkill.json")));
        var list = new List<(string, int)>();
        foreach (var (_, tree) in table?["val"] as JsonObject ?? [])
            foreach (var (id, entry) in tree as JsonObject ?? [])
                if (entry?["max_lev"] is JsonValue v && v.TryGetValue(out int max) && max > 0) list.Add((id, max));
        return list;
    }
}
