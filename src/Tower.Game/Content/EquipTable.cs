namespace Tower.Game.Content;

/// <summary>The members of the equipment table, Equip.json, that the game reads: its lists of item
/// templates and the members of a template. An item's record keeps a copy of its template.</summary>
public static class EquipTable
{
    // lists
    /// <summary>The ordinary items enemies drop and the town's gamble offers.</summary>
    public const string Ordinary = "1";
    /// <summary>The rarer items an event boss (or one drop in ten) gives.</summary>
    public const string Rare = "2";
    /// <summary>The items the heroes' scenes give, by id.</summary>
    public const string Scene = "3";

    // templates
    /// <summary>A template's id, also the number of its picture in Img/Equip.</summary>
    public const string Id = "id";
    /// <summary>The shown name of an item.</summary>
    public const string Name = "name";
    /// <summary>The gold an item's price starts from.</summary>
    public const string Price = "money";
    /// <summary>The lowest quality an item comes in.</summary>
    public const string MinQuality = "min_quality";
    /// <summary>The highest quality an item comes in or is raised to.</summary>
    public const string MaxQuality = "max_quality";
    /// <summary>The diamonds an item costs.</summary>
    public const string Diamonds = "masonry";
    /// <summary>An item's base lines, each of "type" and "num".</summary>
    public const string BaseLines = "foundation";
    /// <summary>An item's special lines, each of "type" and "num".</summary>
    public const string SpecialLines = "special";
    /// <summary>A line's stat (its number in the item texts).</summary>
    public const string Type = "type";
    /// <summary>A line's value before quality and level.</summary>
    public const string Num = "num";
    /// <summary>The text a quality-6 item shows.</summary>
    public const string GodText = "god_text";
    /// <summary>Present on a unique item: one of it at most is held or worn.</summary>
    public const string Unique = "is_translate";
}
