
namespace Tower.Game.Run.Events;

/// <summary>
/// The six floor events between floors (<see cref="FloorEvents.ApplyEvent"/>); the event dialog's yes
/// button carries the event's number, which also indexes <see cref="FloorEvents.Questions"/>.
/// </summary>
public enum FloorEventKind
{
    /// <summary>A strange red potion: mostly a stat up, else a loss of life.</summary>
    RedPotion = 1,

    /// <summary>The altar of holy light: the life cap up.</summary>
    LightAltar = 2,

    /// <summary>The warrior's altar: attack up.</summary>
    WarriorAltar = 3,

    /// <summary>The king's altar: defence up.</summary>
    KingAltar = 4,

    /// <summary>A priest heals the hero fully for 50 gold.</summary>
    Priest = 5,

    /// <summary>A hidden cave: its boss fight (the rarest event).</summary>
    HiddenCave = 6,
}
