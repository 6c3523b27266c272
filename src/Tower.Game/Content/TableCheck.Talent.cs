/*
 * Checks the talent table: the heroes' skills, the plans that teach them, the copies that must
 * agree between heroes, the mercenaries' skills and the inheritances. CheckTalent drives it,
 * handing single records to CheckSkill, CheckPlan and CheckMercenarySkill, which add to the shared
 * _faults list and return early only where later checks would read missing data. Run must have
 * counted the numbered picture folders first, because the icon checks use those counts as their
 * upper bound. The code sets at the top decide which effects are accepted and which timings they
 * need.
 */
using System.Globalization;
using System.Text.Json;

namespace Tower.Game.Content;

public sealed partial class TableCheck
{
    static readonly HashSet<int> ActiveCodes = [2, 3, 4, 5, 6, 7, 8, 9, 13, 15, 18, 19, 20, 21, 22, 23, 25, 26, 27, 28, 29, 30, 31, 32,
        33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 109];
    /// <summary>
    /// All of these are in ActiveCodes too; a code added only here would still be reported as doing
    /// nothing.
    /// </summary>
    static readonly HashSet<int> StatusCodes = [2, 3, 4, 5, 8, 9, 13, 18, 19, 20, 21, 25, 28, 29, 31, 33, 34, 35, 37, 38, 41, 43, 44];
    /// <summary>Each tick repeats the change, the expiry undoes it once.</summary>
    static readonly HashSet<int> RepeatingTicks = [3, 4, 13, 29];
    /// <summary>
    /// Some numbers, such as 2, 3 and 4, are also in ActiveCodes. The skill's Type picks the set,
    /// so a code has to be read together with it.
    /// </summary>
    static readonly HashSet<int> PassiveCodes = [1, 2, 3, 4, 10, 11, 12, 14, 16, 17, 24, 1001, 1002, 1003, 1004, 1005, 1006, 1007,
        1008, 1009, 1010, 1011, 1012, 1013, 1014, 1015, 1016];
    /// <summary>Add a fixed amount on every level: such skills stay at level 1.</summary>
    static readonly HashSet<int> OnceOnly = [1006, 1007];
    /// <summary>
    /// Effects whose mark the description may leave out. Active and passive codes are mixed because
    /// CheckSkill consults this set before it splits by Type.
    /// </summary>
    static readonly HashSet<int> NoValue = [9, 31, 39, 42, 109, 1006, 1007, 1011, 1013, 1015, 24];
    static readonly HashSet<int> MercenarySelf = [1, 4, 6, 7, 12, 14];
    static readonly HashSet<int> MercenaryAlly = [8, 9, 10, 11];
    static readonly HashSet<int> MercenaryPassive = [2, 3, 4, 5, 8, 13, 15, 16];
    /// <summary>The other heroes the town's skill shop draws from (never 4).</summary>
    static readonly string[] ShopHeroes = ["1", "2", "3", "5"];

    void CheckTalent()
    {
        var ta = _t.Talent;
        var heroes = _t.Role.Heroes.Keys.ToList();
        foreach (var hid in heroes.Append("100"))
            if (!ta.Skills.ContainsKey(hid)) Fault(TalentFile, TalentTable.Skills, $"lacks hero \"{hid}\"");
        foreach (var (hid, table) in ta.Skills)
            foreach (var (sid, s) in table)
                CheckSkill($"{TalentTable.Skills}.{hid}.{sid}", s, table);
        // Union keeps an id that is in both lists to one check. With heroes 1 and 4, the ids 2, 3
        // and 5 are checked as shop-only plans, under fewer rules.
        foreach (var hid in heroes.Union(ShopHeroes).Order(StringComparer.Ordinal))
            CheckPlan(hid, heroes.Contains(hid));
        // skills taught in town are looked up in the learner's own table when a run resumes
        foreach (var (sid, s) in ta.SkillsOf("5"))
            foreach (var hid in heroes)
                if (!Same(ta.SkillsOf(hid).GetValueOrDefault(sid), s))
                    Fault(TalentFile, $"{TalentTable.Skills}.{hid}", $"needs an identical copy of skill {sid} (taught in town)");
        // a hero scene's reward skills live in "100" alone (a resumed run finds them there); a copy in a
        // hero's own table would list them among the skills his talent levels teach
        foreach (var sid in ta.SkillsOf("100").Keys)
            foreach (var hid in heroes)
                if (ta.SkillsOf(hid).ContainsKey(sid))
                    Fault(TalentFile, $"{TalentTable.Skills}.{hid}", $"holds skill {sid}, a hero-scene reward that belongs in \"100\" only");
        // A skill in "100" therefore cannot have Sold at 1 or more: this loop would demand the
        // very copies the loop above forbids.
        foreach (var (_, table) in ta.Skills)
            foreach (var (sid, s) in table)
                if (s.Sold >= 1)
                    foreach (var other in heroes)
                        if (!Same(ta.SkillsOf(other).GetValueOrDefault(sid), s))
                            Fault(TalentFile, $"{TalentTable.Skills}.{other}", $"needs an identical copy of skill {sid} (offered to every hero)");
        foreach (var (mid, m) in ta.MercenarySkills) CheckMercenarySkill(mid, m);
        foreach (var k in Keys(1, 21))
            if (!ta.Inheritances.ContainsKey(k)) Fault(TalentFile, TalentTable.Inheritances, $"lacks \"{k}\"");
        foreach (var (k, e) in ta.Inheritances)
        {
            var w = $"{TalentTable.Inheritances}.{k}";
            Text(TalentFile, w, TalentTable.Name, e.Name);
            Icon(TalentFile, w, e.Icon, _inheritPictures, "Img/Inherit");
        }
    }

    /// <summary>
    /// Compares the serialized text, so two separate records are equal when all their written
    /// members match, nested lists included.
    /// </summary>
    static bool Same(HeroSkillInfo? a, HeroSkillInfo b) =>
        a != null && JsonSerializer.Serialize(a, TablesContext.Default.HeroSkillInfo) == JsonSerializer.Serialize(b, TablesContext.Default.HeroSkillInfo);

    void CheckPlan(string hid, bool isHero)
    {
        var ta = _t.Talent;
        var w = $"{TalentTable.SkillsByTalentLevel}.{hid}";
        // Both lookups must succeed before going on, since the plan's ids are resolved in this
        // same hero's table.
        if (!ta.SkillsByTalentLevel.TryGetValue(hid, out var plan) || !ta.Skills.TryGetValue(hid, out var table))
        {
            Fault(TalentFile, hid, $"hero \"{hid}\" needs both \"{TalentTable.Skills}\" and \"{TalentTable.SkillsByTalentLevel}\" (the skill shop looks them up)");
            return;
        }
        // Returning here also protects the read of First[0] below from an empty list.
        if (plan.First.Count < 3) { Fault(TalentFile, w, "\"0\" needs at least three skill ids"); return; }
        if (isHero && plan.First[0] != "1001") Fault(TalentFile, w, "\"0\" should start with \"1001\", the skill a new run records");
        // A key that is not a number becomes -1, which sorts to the front and can never match the
        // expected sequence, so it is reported as a gap.
        var levels = plan.Levels.Keys.Select(k => int.TryParse(k, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1).Order().ToList();
        // Position i must hold 5 * (i + 1): 5, 10, 20 fails at position 2, where 15 is due. A plan
        // without levels passes.
        if (!levels.Select((l, i) => l == 5 * (i + 1)).All(x => x))
            Fault(TalentFile, w, $"levels must run 5, 10, 15, ... without gaps: {string.Join(", ", levels)}");
        if (isHero)
        {
            // The list is sorted, so its last entry is the highest level. A cap above that level
            // is accepted.
            if (!ta.MaxSkillLevel.TryGetValue(hid, out var cap)) Fault(TalentFile, TalentTable.MaxSkillLevel, $"lacks hero \"{hid}\"");
            else if (levels.Count > 0 && levels[^1] > cap) Fault(TalentFile, w, $"plans beyond \"{TalentTable.MaxSkillLevel}\" {cap}");
        }
        foreach (var sid in plan.First.Concat(plan.Levels.Values))
            if (!table.ContainsKey(sid)) Fault(TalentFile, w, $"skill {sid} is not in {TalentTable.Skills}.{hid}");
    }

    void CheckSkill(string w, HeroSkillInfo s, IReadOnlyDictionary<string, HeroSkillInfo> table)
    {
        Text(TalentFile, w, TalentTable.Name, s.Name);
        Icon(TalentFile, w, s.Icon, _icons, "Img/ico");
        // Increases is read by the index of its effect, so a shorter list would throw in the loop
        // below; extra entries do no harm.
        if (s.Increases.Count < s.Effects.Count)
        {
            Fault(TalentFile, w, $"\"{TalentTable.Increases}\" must be at least as long as \"{TalentTable.Effects}\"");
            return;
        }
        var marks = new List<string>();
        for (int i = 0; i < s.Effects.Count; i++)
        {
            var e = s.Effects[i];
            // An empty mark counts as contained in any text, so it would pass the description test
            // and clash with every other mark.
            if (e == null || e.ValueMark.Length == 0)
            {
                Fault(TalentFile, w, $"effect {i} needs a \"{TalentTable.EffectType}\", a \"{TalentTable.Value}\" and a \"{TalentTable.ValueMark}\"");
                return;
            }
            if (s.Increases[i] == null) Fault(TalentFile, w, $"\"{TalentTable.Increases}\" {i} needs a \"{TalentTable.Value}\"");
            marks.Add(e.ValueMark);
            if (!s.Describe.Contains(e.ValueMark, StringComparison.Ordinal) && !NoValue.Contains(e.Type))
                Fault(TalentFile, w, $"\"{TalentTable.Describe}\" does not show effect {i} (mark \"{e.ValueMark}\")");
        }
        // Pairs are tried in both orders because containment is one-way: "A" is part of "AB" but
        // not the reverse. Two equal marks are reported twice.
        for (int a = 0; a < marks.Count; a++)
            for (int b = 0; b < marks.Count; b++)
                if (a != b && marks[b].Contains(marks[a], StringComparison.Ordinal))
                    Fault(TalentFile, w, $"mark \"{marks[a]}\" is part of \"{marks[b]}\"");
        var codes = s.Effects.Select(e => e.Type).ToList();
        // Passive skills stop after this block, so their cooldown, status and tick times are not
        // checked.
        if (s.Type == 1)
        {
            foreach (var c in codes)
            {
                if (!PassiveCodes.Contains(c)) Fault(TalentFile, w, $"passive effect code {c} does nothing");
                if (OnceOnly.Contains(c) && s.MaxLevel != 1)
                    Fault(TalentFile, w, $"effect {c} adds its fixed amount on every level: \"{TalentTable.MaxLevel}\" must be 1");
                if (c == 17 && !table.ContainsKey(s.Refreshes))
                    Fault(TalentFile, w, $"\"{TalentTable.Refreshes}\" \"{s.Refreshes}\" is not a skill of this hero");
            }
            return;
        }
        // Any Type other than 1 arrives here and is still held to the active rules after this
        // fault.
        if (s.Type != 2) Fault(TalentFile, w, $"active skills should be \"{TalentTable.Type}\" 2, or a resumed run loses their buttons");
        if (s.Cooldown <= 0) Fault(TalentFile, w, $"\"{TalentTable.Cooldown}\" must be above 0");
        if (s.AutoCast is { } auto && auto is < 0 or > 2) Fault(TalentFile, w, $"\"{TalentTable.AutoCast}\" must be 0, 1 or 2");
        foreach (var c in codes)
            if (!ActiveCodes.Contains(c)) Fault(TalentFile, w, $"active effect code {c} does nothing");
        if (codes.Any(StatusCodes.Contains) && s.StatusSeconds <= 0)
            Fault(TalentFile, w, $"creates a status: \"{TalentTable.StatusSeconds}\" must be above 0");
        // TickSeconds belongs to the whole skill, so codes 2 and 3 cannot share one: a tick of 1
        // fails here, and 0 fails the next check.
        if (codes.Any(RepeatingTicks.Contains) && s.TickSeconds > 0)
            Fault(TalentFile, w, $"slows, armour breaks and stuns must not tick (\"{TalentTable.TickSeconds}\" 0), or they stack for good");
        if (codes.Any(c => c is 2 or 43) && s.TickSeconds <= 0)
            Fault(TalentFile, w, $"damage over time needs \"{TalentTable.TickSeconds}\" above 0");
    }

    void CheckMercenarySkill(string mid, MercenarySkillInfo m)
    {
        var w = $"{TalentTable.MercenarySkills}.{mid}";
        Text(TalentFile, w, TalentTable.Name, m.Name);
        // The number is compared as text, so a key with a leading zero differs from its Id.
        if (m.Id.ToString(CultureInfo.InvariantCulture) != mid) Fault(TalentFile, w, $"\"{TalentTable.Id}\" differs from its key");
        Icon(TalentFile, w, m.Icon, _icons, "Img/ico");
        // An empty list must stop here, because the active case reads codes[0].
        if (m.Effects.Count == 0 || m.Effects.Any(e => e == null))
        {
            Fault(TalentFile, w, $"\"{TalentTable.Effects}\" needs at least one effect");
            return;
        }
        var codes = m.Effects.Select(e => e.Type).ToList();
        switch (m.Type)
        {
            case 1:
                // LifeWatch 1 selects the self codes; every other value selects the ally codes.
                // Only the first effect's code is tested against them.
                var allowed = m.LifeWatch == 1 ? MercenarySelf : MercenaryAlly;
                if (!allowed.Contains(codes[0]))
                    Fault(TalentFile, w, $"active code {codes[0]} does nothing for \"{TalentTable.LifeWatch}\" {m.LifeWatch}");
                if (m.Cooldown <= 0) Fault(TalentFile, w, $"\"{TalentTable.Cooldown}\" must be above 0");
                // Codes 1, 6, 8 and 11 need no duration; of the accepted codes that leaves 4, 7,
                // 9, 10, 12 and 14 needing one.
                if (codes[0] is not (1 or 6 or 8 or 11) && m.StatusSeconds <= 0)
                    Fault(TalentFile, w, $"creates a status: \"{TalentTable.StatusSeconds}\" must be above 0");
                break;
            case 2:
                foreach (var c in codes)
                    if (!MercenaryPassive.Contains(c)) Fault(TalentFile, w, $"passive code {c} does nothing");
                // Passive skills need no timings except with code 15, which needs both.
                if (codes.Contains(15) && (m.Cooldown <= 0 || m.StatusSeconds <= 0))
                    Fault(TalentFile, w, $"a last stand needs \"{TalentTable.Cooldown}\" and \"{TalentTable.StatusSeconds}\" above 0");
                break;
            // Type 3 has no rules of its own beyond the name, id, icon and effect list checked
            // above.
            case 3:
                break;
            default:
                Fault(TalentFile, w, $"\"{TalentTable.Type}\" must be 1, 2 or 3");
                break;
        }
    }
}
