using Tower.Engine.Layouts;

namespace Tower.Game.Content;

/// <summary>
/// The checks of the seven data tables against each other and the pictures, run once they are read.
/// Each one guards something a bad value would break: an id one table names that another lacks, a
/// kind or an effect code the game does not act on, a picture that is not there, a scene that runs
/// off the end of its steps. Every fault names the file, the entry and what is wrong.
/// </summary>
public sealed partial class TableCheck
{
    public const string RoleFile = "/Json/Role.json";
    public const string TalentFile = "/Json/Talent.json";
    public const string EquipFile = "/Json/Equip.json";
    public const string PublicSkillFile = "/Json/PublicSkill.json";
    public const string StoryFile = "/Json/SceneText.json";
    public const string AutomaticTextFile = "/Json/AutomaticText.json";

    readonly ContentTables _t;
    readonly PictureCatalogue _pictures;
    readonly List<TableFault> _faults = [];
    int _icons, _itemPictures, _inheritPictures;

    TableCheck(ContentTables tables, PictureCatalogue pictures)
    {
        _t = tables;
        _pictures = pictures;
    }

    /// <summary>Every fault of the tables; none when they are sound.</summary>
    public static IReadOnlyList<TableFault> Run(ContentTables tables, PictureCatalogue pictures)
    {
        var c = new TableCheck(tables, pictures);
        foreach (var f in pictures.Faults) c._faults.Add(new TableFault(f.File, "", f.What));
        c._icons = c.NumberedList("Img/ico");
        c._itemPictures = c.NumberedList("Img/Equip");
        c._inheritPictures = c.NumberedList("Img/Inherit");
        c.Guard(RoleFile, c.CheckRole);
        c.Guard(PublicSkillFile, c.CheckPublicSkills);
        c.Guard(EquipFile, c.CheckEquip);
        c.Guard(TalentFile, c.CheckTalent);
        c.Guard(StoryFile, c.CheckScenes);
        c.Guard(StoryFile, c.CheckPlots);
        c.Guard(AutomaticTextFile, c.CheckAutomaticText);
        return c._faults;
    }

    /// <summary>One table's checks; an entry written as null (which its reader keeps as no record)
    /// stops them with a fault of its own rather than the whole start-up.</summary>
    void Guard(string file, Action check)
    {
        try
        {
            check();
        }
        catch (NullReferenceException)
        {
            Fault(file, "", "an entry is null where a record should be");
        }
    }

    void Fault(string file, string entry, string what) => _faults.Add(new TableFault(file, entry, what));

    /// <summary>How many pictures a numbered folder holds, after checking that their numbers run 0, 1,
    /// 2, ... without gaps and that nothing else sits there to shift the indexes.</summary>
    int NumberedList(string folder)
    {
        var prefix = folder + "/";
        var numbers = new SortedSet<int>();
        var others = new List<string>();
        foreach (var p in _pictures.List(folder))
        {
            var rest = p[prefix.Length..];
            if (rest.Length > 0 && rest.All(char.IsAsciiDigit) && int.TryParse(rest, out var n)) numbers.Add(n);
            else others.Add(p);
        }
        int count = numbers.Count == 0 ? 0 : numbers.Max + 1;
        var missing = Enumerable.Range(0, count).Where(i => !numbers.Contains(i)).ToList();
        if (missing.Count > 0) Fault(folder, "", $"numbered pictures have gaps, missing {string.Join(", ", missing)}");
        if (others.Count > 0) Fault(folder, "", $"holds unnumbered pictures that would shift indexes: {string.Join(", ", others)}");
        return numbers.Count;
    }

    /// <summary>A picture a table names: a plain name, listed or drawn, in its folder.</summary>
    void Picture(string file, string entry, string member, string folder, string name)
    {
        if (name.Length == 0 || name.Contains('/') || name.Contains("..", StringComparison.Ordinal))
            Fault(file, entry, $"\"{member}\": picture name \"{name}\" must be a plain name");
        else if (!_pictures.Exists(folder + "/" + name))
            Fault(file, entry, $"\"{member}\": picture {folder}/{name} is not listed");
    }

    void Text(string file, string entry, string member, string value)
    {
        if (value.Length == 0) Fault(file, entry, $"\"{member}\" must be a text that is not empty");
    }

    void Icon(string file, string entry, int icon, int count, string folder)
    {
        if (icon < 0 || icon >= count) Fault(file, entry, $"\"ico\" {icon} is outside {folder} (0..{count - 1})");
    }
}
