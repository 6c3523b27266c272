
namespace Tower.Game.Battle;

/// <summary>How hard a blow lands: it decides its sound and the colour of its floating number.</summary>
public enum HitKind
{
    /// <summary>An ordinary blow.</summary>
    Normal = 1,

    /// <summary>A critical blow.</summary>
    Critical = 2,
}
