namespace Tower.Game.Content;

public sealed partial class TableCheck
{
    /// <summary>The items whose quality-6 power is built into the game.</summary>
    static readonly int[] GodlyItems = [8, 18];

    void CheckEquip()
    {
        var eq = _t.Equip;
        var templates = new List<(string Where, ItemTemplateInfo Item)>();
        foreach (var (name, list, least) in new[] { (EquipTable.Ordinary, eq.Ordinary, 12), (EquipTable.Rare, eq.Rare, 6) })
        {
            if (list.Count < least) Fault(EquipFile, name, $"needs a list of at least {least} templates");
            for (int i = 0; i < list.Count; i++) templates.Add(($"{name}[{i}]", list[i]));
        }
        foreach (var (k, e) in eq.Scene)
        {
            templates.Add(($"{EquipTable.Scene}.{k}", e));
            if (e.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) != k)
                Fault(EquipFile, $"{EquipTable.Scene}.{k}", $"\"{EquipTable.Id}\" differs from its key");
        }
        var seen = new Dictionary<int, string>();
        foreach (var (w, e) in templates)
        {
            if (e == null) { Fault(EquipFile, w, "is not a template"); continue; }
            Text(EquipFile, w, EquipTable.Name, e.Name);
            if (seen.TryGetValue(e.Id, out var other) && other != e.Name) Fault(EquipFile, w, $"id {e.Id} is also \"{other}\"");
            seen[e.Id] = e.Name;
            if (!(1 <= e.MinQuality && e.MinQuality <= e.MaxQuality && e.MaxQuality <= 6))
                Fault(EquipFile, w, $"qualities must satisfy 1 <= \"{EquipTable.MinQuality}\" <= \"{EquipTable.MaxQuality}\" <= 6");
            if (e.Id < 0 || e.Id >= _itemPictures) Fault(EquipFile, w, $"id {e.Id} has no picture in Img/Equip");
            foreach (var (part, lines) in new[] { (EquipTable.BaseLines, e.BaseLines), (EquipTable.SpecialLines, e.SpecialLines) })
                foreach (var line in lines)
                    if (line == null || line.Type is < 1 or > 7)
                        Fault(EquipFile, w, $"\"{part}\": a line's \"{EquipTable.Type}\" {line?.Type} is outside 1..7");
        }
        foreach (var id in GodlyItems)
            if (templates.FirstOrDefault(t => t.Item?.Id == id).Item is { } e && (e.MaxQuality != 6 || e.GodText == null))
                Fault(EquipFile, $"id {id}", $"carries a godly power: it needs \"{EquipTable.MaxQuality}\" 6 and a \"{EquipTable.GodText}\"");
        if (eq.Ordinary.Count < 5) Fault(EquipFile, EquipTable.Ordinary, "inheritance 1 hands out element 4: needs at least five templates");
    }
}
