
namespace Tower.Game.Run.Story;

/// <summary>
/// The kinds of a step of a story plot (its "type" in the story table's "plot"). Kinds 2, 3, 4 and 8,
/// and any other number, show nothing new: the next tap goes on.
/// </summary>
public enum PlotStepKind
{
    /// <summary>Its text.</summary>
    Text = 1,

    /// <summary>Its text, with the hero's portrait.</summary>
    Hero = 5,

    /// <summary>Its text, with the portrait of the one speaking ("img").</summary>
    Speaker = 6,

    /// <summary>Its text, with the hero's names put in.</summary>
    Named = 7,

    /// <summary>Its text over a picture of the story ("img").</summary>
    Background = 9,

    /// <summary>The plot ends, with its mercenary, and the climb goes on.</summary>
    End = 10,

    /// <summary>The plot ends in the potion shop.</summary>
    PotionShop = 11,

    /// <summary>The plot ends in the skill shop.</summary>
    SkillShop = 12,

    /// <summary>The plot ends in the town's camp.</summary>
    Camp = 13,

    /// <summary>The plot ends in the town.</summary>
    Town = 14,
}
