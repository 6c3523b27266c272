
namespace Tower.Game.Battle.Skills;

/// <summary>When a slot casts by itself (the skill record's "acc_type"); any other number never.</summary>
public enum AutoCastRule
{
    /// <summary>Whenever the slot is ready.</summary>
    WhenReady = 0,

    /// <summary>While the hero's life is below the threshold.</summary>
    LifeBelow = 1,

    /// <summary>While the hero's energy is above the threshold.</summary>
    EnergyAbove = 2,
}
