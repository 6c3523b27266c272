
namespace Tower.Game.Battle.Mercenaries;

/// <summary>Whose life an active mercenary skill watches (its record's "life_type"): it fires once that
/// life is at or below the record's "life" percent.</summary>
public enum MercenaryLifeWatch
{
    /// <summary>The unit's own life.</summary>
    Own = 1,

    /// <summary>The life of every unit of the row: the first one wounded enough is the target.</summary>
    Row = 2,
}
