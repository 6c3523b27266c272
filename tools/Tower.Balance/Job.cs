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
/// <item>kind "career": a steady player: each run on the highest open stage with the hero once he is
/// open (凌风 until then), inheritances in turn (1, 2, … 8, as many as may be taken), and between runs
/// the home progression of <see cref="HomeProgression"/>.</item>
/// </list>
/// <see cref="FloorCap"/> ends a run that climbs that far (endless mode), as a limit of the measurement.
/// </summary>
public sealed record Job(string Kind, int Hero, int Stage, int Seed, int Runs, string Policy, int Inherit, string PublicSkill, int PublicLevel, int FloorCap)
{
    public string Line() => string.Join(' ', Kind, N(Hero), N(Stage), N(Seed), N(Runs), Policy, N(Inherit), PublicSkill.Length == 0 ? "-" : PublicSkill, N(PublicLevel), N(FloorCap));

    public static Job Parse(string line)
    {
        var f = line.Split(' ');
        if (f.Length != 10) throw new FormatException($"a job line has 10 fields: \"{line}\"");
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        return new Job(f[0], I(1), I(2), I(3), I(4), f[5], I(6), f[7] == "-" ? "" : f[7], I(8), I(9));
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
