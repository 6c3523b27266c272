
namespace Tower.Game.Run.Story;

/// <summary>The kinds of a step of the hero's scene (its "type" in the story table's "role"). Any
/// other number shows nothing.</summary>
public enum SceneStepKind
{
    /// <summary>Its text, and a button to go on.</summary>
    Text = 1,

    /// <summary>Its text, and a left and a right path.</summary>
    TwoPaths = 2,

    /// <summary>Its text, and a left, a middle and a right path.</summary>
    ThreePaths = 3,

    /// <summary>Its text; the path taken most chooses the step after it ("num").</summary>
    Tally = 4,

    /// <summary>Its text, with the hero's portrait ("img").</summary>
    HeroPortrait = 5,

    /// <summary>Its text, with another's portrait ("img").</summary>
    OtherPortrait = 6,

    /// <summary>The scene boss's fight, with the steps for winning and losing it.</summary>
    Boss = 7,

    /// <summary>The scene ends with its reward.</summary>
    Reward = 8,

    /// <summary>A scene enemy's fight ("enemy").</summary>
    Enemy = 9,
}
