using System.Globalization;
using System.Text;

namespace Tower.Balance;

/// <summary>One played run, one line of the CSV.</summary>
public sealed record RunRecord
{
    public string Kind = "";
    public int Hero;
    /// <summary>The hero the job was for: a career plays 凌风 until that hero opens.</summary>
    public int CareerHero;
    public string HeroName = "";
    public int Stage;
    public string Policy = "";
    public int Seed;
    /// <summary>The run's number in its job (1 for a fresh run).</summary>
    public int Run;
    public string Inherits = "";
    public string PublicSkill = "";
    /// <summary>Public-skill levels owned when the run started.</summary>
    public int PublicLevels;
    /// <summary>Home items worn into the run.</summary>
    public int HomeItems;
    public int Floor;
    /// <summary>"cleared", "died", "floor cap" or "stuck".</summary>
    public string Outcome = "";
    /// <summary>The enemy that ended the run, "(首领)" after a boss's name; empty when the hero did not die.</summary>
    public string Cause = "";
    public int Gold;
    public int Diamonds;
    /// <summary>Game seconds, at the ×3 speed the policies play at.</summary>
    public double Seconds;
    public int SkillsLearned;
    public string Skills = "";

    public static readonly string[] Columns =
        ["kind", "job_hero", "hero", "hero_name", "stage", "policy", "seed", "run", "inherits", "public_skill", "public_levels", "home_items",
         "floor", "outcome", "cause", "gold", "diamonds", "seconds", "skills_learned", "skills"];

    public static string Header => string.Join(',', Columns);

    public string Csv()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join(',', Kind, CareerHero.ToString(c), Hero.ToString(c), Q(HeroName), Stage.ToString(c), Policy, Seed.ToString(c), Run.ToString(c),
            Q(Inherits), Q(PublicSkill), PublicLevels.ToString(c), HomeItems.ToString(c), Floor.ToString(c), Outcome, Q(Cause), Gold.ToString(c),
            Diamonds.ToString(c), Seconds.ToString("F1", c), SkillsLearned.ToString(c), Q(Skills));
    }

    public static RunRecord Parse(string line)
    {
        var f = Split(line);
        if (f.Count != Columns.Length) throw new FormatException($"a run line has {Columns.Length} fields: \"{line}\"");
        var c = CultureInfo.InvariantCulture;
        return new RunRecord
        {
            Kind = f[0], CareerHero = int.Parse(f[1], c), Hero = int.Parse(f[2], c), HeroName = f[3], Stage = int.Parse(f[4], c), Policy = f[5],
            Seed = int.Parse(f[6], c), Run = int.Parse(f[7], c), Inherits = f[8], PublicSkill = f[9],
            PublicLevels = int.Parse(f[10], c), HomeItems = int.Parse(f[11], c), Floor = int.Parse(f[12], c), Outcome = f[13], Cause = f[14],
            Gold = int.Parse(f[15], c), Diamonds = int.Parse(f[16], c), Seconds = double.Parse(f[17], c),
            SkillsLearned = int.Parse(f[18], c), Skills = f[19],
        };
    }

    static string Q(string s) => s.IndexOfAny([',', '"', '\n']) < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";

    static List<string> Split(string line)
    {
        var fields = new List<string>();
        var b = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (quoted)
            {
                if (ch == '"' && i + 1 < line.Length && line[i + 1] == '"') { b.Append('"'); i++; }
                else if (ch == '"') quoted = false;
                else b.Append(ch);
            }
            else if (ch == '"') quoted = true;
            else if (ch == ',') { fields.Add(b.ToString()); b.Clear(); }
            else b.Append(ch);
        }
        fields.Add(b.ToString());
        return fields;
    }
}
