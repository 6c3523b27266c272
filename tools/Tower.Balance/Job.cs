using System.Globalization;

namespace Tower.Balance;

/// <summary>
/// One unit of work for a worker, independent of every other: from a fresh save, <see cref="Runs"/>
/// successive runs of <see cref="Hero"/> under <see cref="Policy"/>, with the game seeded by
/// <see cref="Seed"/>.
/// <list type="bullet">
/// <item>kind "fresh": one run of the given stage (0 = endless mode), the stage and the hero opened
/// in the save beforehand; <see cref="Inherit"/> the one inheritance taken (0 none) and
/// <see cref="PublicSkill"/> one public skill owned at <see cref="PublicLevel"/> levels ("" none).</item>
/// <see cref="PublicSkill"/> "*" owns every public skill at <see cref="PublicLevel"/> percent of its
/// highest level (100: a fully built home's skills).</item>
/// <item>kind "career": a steady player: each run on the highest open stage with the hero once he is
/// open (凌风 until then), inheritances in turn (1, 2, … 8, as many as may be taken; with
/// <see cref="Inherit"/> over 0 that one first in every run, the others in turn after it), and between
/// runs the home progression of <see cref="HomeProgression"/>. A career ends once the last stage is
/// cleared, unless <see cref="EndlessAfter"/> is over 0: then it turns to endless mode after that many
/// stage runs or once the last stage is cleared, whichever comes first, for the rest of its runs.</item>
/// </list>
/// <see cref="FloorCap"/> ends a run that climbs that far (endless mode), as a limit of the measurement.
/// </summary>
public sealed record Job(string Kind, int Hero, int Stage, int Seed, int Runs, string Policy, int Inherit, string PublicSkill, int PublicLevel, int FloorCap, int EndlessAfter = 0)
{
    /// <summary>The public-skill field that stands for every public skill at its highest level.</summary>
    public const string AllPublicSkills = "*";

    public string Line() => string.Join(' ', Kind, N(Hero), N(Stage), N(Seed), N(Runs), Policy, N(Inherit), PublicSkill.Length == 0 ? "-" : PublicSkill, N(PublicLevel), N(FloorCap), N(EndlessAfter));

    /// <summary>A job from its line: 10 fields, or 11 with <see cref="EndlessAfter"/>.</summary>
    public static Job Parse(string line)
    {
        var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (f.Length is not (10 or 11)) throw new FormatException($"a job line has 10 or 11 fields: \"{line}\"");
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        if (f[0] is not ("fresh" or "career")) throw new FormatException($"a job's kind is \"fresh\" or \"career\": \"{line}\"");
        return new Job(f[0], I(1), I(2), I(3), I(4), f[5], I(6), f[7] == "-" ? "" : f[7], I(8), I(9), f.Length > 10 ? I(10) : 0);
    }

    /// <summary>The jobs of a file, one line each; empty lines and lines starting with "#" are skipped.</summary>
    public static List<Job> ReadFile(string path) =>
        File.ReadLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(Parse).ToList();

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
