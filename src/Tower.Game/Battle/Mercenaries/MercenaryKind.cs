
namespace Tower.Game.Battle.Mercenaries;

/// <summary>What a unit of the hero's row is (<see cref="Mercenary.Kind"/>), by its template's "type".</summary>
public enum MercenaryKind
{
    /// <summary>A hired mercenary: it comes back after a delay when it falls and keeps its level between runs.</summary>
    Hired = 1,

    /// <summary>A summon: it may stack copies, and fades away when it falls.</summary>
    Summoned = 2,
}
