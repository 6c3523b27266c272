namespace Tower.Game.Content;

public sealed partial class TableCheck
{
    /// <summary>The mercenaries the game looks up by id: the summons and the story's mercenaries.</summary>
    static readonly string[] MercenariesByName = ["1", "2", "3", "1001", "1002", "1003", "1004"];

    void CheckRole()
    {
        var role = _t.Role;
        if (role.Heroes.Count == 0) Fault(RoleFile, RoleTable.Heroes, "no heroes");
        foreach (var (id, h) in role.Heroes)
        {
            var w = $"{RoleTable.Heroes}.{id}";
            Text(RoleFile, w, RoleTable.Name, h.Name);
            Text(RoleFile, w, RoleTable.ShortName, h.ShortName);
            Text(RoleFile, w, RoleTable.Career, h.Career);
            Picture(RoleFile, w, RoleTable.Image, "Img/Role", h.Image);
            Picture(RoleFile, w, RoleTable.Portrait, "Img/Role", h.Portrait);
        }
        foreach (var id in MercenariesByName)
            if (!role.Mercenaries.ContainsKey(id))
                Fault(RoleFile, RoleTable.Mercenaries, $"lacks \"{id}\" (summons 1-3 and the story mercenaries are looked up by id)");
        foreach (var (id, m) in role.Mercenaries)
        {
            var w = $"{RoleTable.Mercenaries}.{id}";
            Text(RoleFile, w, RoleTable.Name, m.Name);
            if (m.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) != id)
                Fault(RoleFile, w, $"\"{RoleTable.Id}\" {m.Id} differs from its key");
            if (m.Type != (id is "1" or "2" or "3" ? 2 : 1))
                Fault(RoleFile, w, $"\"{RoleTable.Type}\" should be 2 for summons \"1\"-\"3\" and 1 for hired mercenaries");
            if (m.AttackInterval < 1) Fault(RoleFile, w, $"\"{RoleTable.AttackInterval}\" must be at least 1 second");
            Picture(RoleFile, w, RoleTable.Image, "Img/Role", m.Image);
            Picture(RoleFile, w, RoleTable.Portrait, "Img/Role", m.Portrait);
            foreach (var s in m.Skills)
            {
                if (!_t.Talent.MercenarySkills.ContainsKey(s.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                    Fault(RoleFile, w, $"\"{RoleTable.Skills}\": skill {s.Id} is not in {TalentFile} {TalentTable.MercenarySkills}");
                else if (s.UnlockLevel is < 1 or > 5)
                    Fault(RoleFile, w, $"\"{RoleTable.Skills}\": skill {s.Id} unlocks at level {s.UnlockLevel}, outside 1..5");
            }
        }
        var groups = new (string Name, IEnumerable<string> Keys)[]
        {
            (RoleTable.Enemies, Keys(1, 10)),
            (RoleTable.Bosses, ["1"]),
            (RoleTable.StageBosses, Keys(1, 6)),
            (RoleTable.SceneBosses, role.Heroes.Keys.Where(h => h != "4")),
        };
        foreach (var (name, keys) in groups)
        {
            var group = role.EnemyGroup(name);
            foreach (var k in keys)
                if (!group.ContainsKey(k)) Fault(RoleFile, name, $"lacks \"{k}\"");
            foreach (var (k, e) in group)
            {
                var w = $"{name}.{k}";
                Text(RoleFile, w, RoleTable.Name, e.Name);
                Picture(RoleFile, w, RoleTable.Icon, "Img/Enemy", e.Icon);
                if (e.Life <= 0) Fault(RoleFile, w, $"\"{RoleTable.Life}\" must be above 0");
            }
        }
    }

    static IEnumerable<string> Keys(int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    void CheckPublicSkills()
    {
        var ps = _t.PublicSkill;
        foreach (var k in Keys(1, 34))
        {
            if (!ps.TreeOf.TryGetValue(k, out var tree)) Fault(PublicSkillFile, PublicSkillTable.TreeOf, $"lacks \"{k}\"");
            else if (!ps.Trees.TryGetValue(tree, out var skills) || !skills.ContainsKey(k))
                Fault(PublicSkillFile, PublicSkillTable.TreeOf, $"\"{k}\" names tree \"{tree}\", which does not hold it");
        }
        foreach (var (tree, skills) in ps.Trees)
            foreach (var (k, s) in skills)
            {
                var w = $"{PublicSkillTable.Trees}.{tree}.{k}";
                if (ps.TreeOf.GetValueOrDefault(k) != tree) Fault(PublicSkillFile, w, $"is not mapped to this tree in \"{PublicSkillTable.TreeOf}\"");
                Text(PublicSkillFile, w, PublicSkillTable.Name, s.Name);
                Icon(PublicSkillFile, w, s.Icon, _icons, "Img/ico");
            }
    }

    void CheckAutomaticText()
    {
        foreach (var k in Keys(1, 3))
            if (!_t.AutomaticText.TryGetValue(k, out var labels) || labels.Count != 4 || labels.Any(l => l.Length == 0))
                Fault(AutomaticTextFile, k, "needs exactly four labels");
    }
}
