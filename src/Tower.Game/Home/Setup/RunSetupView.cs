using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.Setup;

/// <summary>
/// The parts of the run-setup panel ("PlayGame"), named by its layout: the stage page with its cells and
/// confirm control, the hero page with its list of cards, and the inheritance page with its cards, its
/// description line and its start control.
/// </summary>
public sealed class RunSetupView : Component
{
    [Bound] public Node? StagePage;
    [Bound] public Node? Stages;
    [Bound] public RunSetupControl? StageConfirm;
    [Bound] public Node? HeroPage;
    [Bound] public Node? HeroCards;
    [Bound] public Node? InheritancePage;
    [Bound] public Node? InheritanceCards;
    [Bound] public Node? InheritanceLine;
    [Bound] public RunSetupControl? InheritanceStart;

    /// <summary>The parts of a run-setup panel, from its node (null for another node).</summary>
    public static RunSetupView? Of(Node? panel) => panel?.Get<RunSetupView>();
}
