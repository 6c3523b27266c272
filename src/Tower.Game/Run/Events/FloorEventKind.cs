
namespace Tower.Game.Run.Events;

/// <summary>
/// The six floor events between floors, by the number <see cref="FloorEvents.ApplyEvent"/> takes
/// and the event dialog's yes button carries; each also indexes <see cref="FloorEvents.Questions"/>.
/// </summary>
public static class FloorEventKind
{
    /// <summary>A strange red potion: mostly a stat up, else a loss of life.</summary>
    public const int RedPotion = 1;

    /// <summary>The altar of holy light: the life cap up.</summary>
    public const int LightAltar = 2;

    /// <summary>The warrior's altar: attack up.</summary>
    public const int WarriorAltar = 3;

    /// <summary>The king's altar: defence up.</summary>
    public const int KingAltar = 4;

    /// <summary>A priest heals the hero fully for 50 gold.</summary>
    public const int Priest = 5;

    /// <summary>A hidden cave: its boss fight (the rarest event).</summary>
    public const int HiddenCave = 6;
}
