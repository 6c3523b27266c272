using Tower.Engine.Nodes;
using Tower.Engine.Runtime;

namespace Tower.Game.Home.Setup;

/// <summary>The parts of a hero card of the run setup ("Home/UserGoPay"): picture, name, career, the
/// control that chooses the hero and the line shown while the hero is locked.</summary>
public sealed class HeroCardView : Component
{
    [Bound] public Node? Picture;
    [Bound] public Node? NameText;
    [Bound] public Node? CareerText;
    [Bound] public RunSetupControl? Choose;
    [Bound] public Node? Locked;
}
