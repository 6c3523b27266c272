using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Run.Talents;

/// <summary>
/// The parts of the talent panel ("Talents/Panel"), named by its layout: the two groups of learned
/// skills' icons, the shown skill's name, level and description, and the automatic-casting boxes (the
/// switch alone, or the switch with a threshold and its two steps).
/// </summary>
public sealed class TalentPanelView : Component
{
    [Bound] public Node? PassiveIcons;
    [Bound] public Node? ActiveIcons;
    [Bound] public Node? NameText;
    [Bound] public Node? LevelText;
    [Bound] public Node? DescribeText;
    [Bound] public Node? SwitchBox;
    [Bound] public TalentControl? Switch;
    [Bound] public Node? ThresholdBox;
    [Bound] public TalentControl? ThresholdSwitch;
    [Bound] public TalentControl? Lower;
    [Bound] public TalentControl? Higher;
    [Bound] public Node? ThresholdLabel;

    /// <summary>The parts of a talent panel, from its node.</summary>
    public static TalentPanelView? Of(Node? panel) => panel?.Get<TalentPanelView>();
}
