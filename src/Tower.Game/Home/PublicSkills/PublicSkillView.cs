using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.PublicSkills;

/// <summary>
/// The parts of the public-skill panel ("Home/SkillPanel"), named by its layout: the top bar's
/// diamonds and levels bought, the list of rows, and the detail area with the selected skill's name,
/// needs, price and description, its hint and its buy control.
/// </summary>
public sealed class PublicSkillView : Component
{
    [Bound] public Node? Diamonds;
    [Bound] public Node? LevelsBought;
    [Bound] public Node? List;
    [Bound] public Node? Detail;
    [Bound] public Node? DetailName;
    [Bound] public Node? DetailNeeds;
    [Bound] public Node? DetailPrice;
    [Bound] public Node? DetailText;
    [Bound] public Node? Hint;
    [Bound] public PublicSkillControl? Buy;

    /// <summary>The home screen's title buttons, handed over by the control that opened the panel,
    /// for its close control to show them again.</summary>
    public Node? TitleButtons;

    /// <summary>The parts of a public-skill panel, from its node (null for another node).</summary>
    public static PublicSkillView? Of(Node? panel) => panel?.Get<PublicSkillView>();
}
