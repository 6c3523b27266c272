
namespace Tower.Game.Battle.Heroes;

/// <summary>Which way <see cref="Hero.ChangeEnergy"/> moves the hero's energy.</summary>
public enum EnergyChange
{
    /// <summary>Energy is spent (a cast).</summary>
    Spend = 1,

    /// <summary>Energy is gained, never above the maximum.</summary>
    Gain = 2,
}
