
namespace Tower.Game.Battle.Heroes;

/// <summary>Which way <see cref="HeroStats.ChangeStat"/> moves a stat: an item put on or taken off gives or
/// takes back its lines by these numbers.</summary>
public enum StatChange
{
    /// <summary>The amount is added.</summary>
    Add = 1,

    /// <summary>The amount is taken away.</summary>
    Subtract = 2,
}
