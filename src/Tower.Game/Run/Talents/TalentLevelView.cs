using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Run.Talents;

/// <summary>
/// The parts of the talent level panel ("Talents/Level"), named by its layout: the list of the hero's
/// skills, the shown skill's name, description and level, and the box that buys a level.
/// </summary>
public sealed class TalentLevelView : Component
{
    [Bound] public Node? List;
    [Bound] public Node? NameText;
    [Bound] public Node? DescribeText;
    [Bound] public Node? LevelText;
    [Bound] public Node? LevelBox;
    [Bound] public Node? LevelBoxText;
    [Bound] public Node? LevelBoxGold;

    /// <summary>The parts of a talent level panel, from its node.</summary>
    public static TalentLevelView? Of(Node? panel) => panel?.Get<TalentLevelView>();
}
